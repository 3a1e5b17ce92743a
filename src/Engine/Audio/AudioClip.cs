namespace Engine;

/// <summary>A sound: its length and where its data is. The window's audio backend loads the data.</summary>
public sealed class AudioClip : Asset
{
    public float Length { get; set; }
}
