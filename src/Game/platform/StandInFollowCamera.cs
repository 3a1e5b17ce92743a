using System.Numerics;
using Engine;

/// <summary>Stands in for the vehicle package's follow camera: follows the object tagged "MyCar"
/// from one of its view modes; <see cref="NextView"/> moves to the next, after the last the first.</summary>
public sealed class StandInFollowCamera : Behaviour
{
    public static readonly string[] Modes = ["Chase", "FarChase", "Hood", "TopDown"];

    public int mode;

    public string Mode => Modes[mode];

    public void NextView() => mode = (mode + 1) % Modes.Length;

    protected override void LateUpdate()
    {
        var car = Engine.FindWithTag("MyCar");
        if (car is null) return;
        var t = car.Transform;
        var back = -t.Forward;
        Vector3 offset = mode switch
        {
            1 => back * 14 + new Vector3(0, 6, 0),
            2 => t.Forward * 0.5f + new Vector3(0, 1.6f, 0),
            3 => new Vector3(0, 30, 0.01f),
            _ => back * 8 + new Vector3(0, 3.5f, 0),
        };
        Transform.Position = t.Position + offset;
        Transform.LookAt(t.Position + t.Forward * (mode == 2 ? 10 : 0));
    }
}
