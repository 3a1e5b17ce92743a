namespace Engine;

/// <summary>What falls from the sky round the view.</summary>
public enum Precipitation { None, Rain, Snow }
