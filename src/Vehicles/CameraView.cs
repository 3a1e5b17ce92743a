namespace Vehicles;

/// <summary>The follow camera's ways of looking at its vehicle.</summary>
public enum CameraView
{
    Chase,
    FarChase,
    Hood,
    TopDown,
}
