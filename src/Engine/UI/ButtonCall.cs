namespace Engine;

public enum CallArgument { None, Int, String, Float, Bool }

/// <summary>
/// One operation a button runs: the method named <see cref="method"/> on the components of
/// <see cref="target"/> (only the component type named <see cref="component"/> if given), with an
/// optional argument. Found by name when pressed; a missing method is logged.
/// </summary>
[Serializable]
public sealed class ButtonCall
{
    public GameObject? target;
    public string component = "";
    public string method = "";
    public CallArgument argument;
    public int intArgument;
    public string stringArgument = "";
    public float floatArgument;
    public bool boolArgument;

    public object? Argument => argument switch
    {
        CallArgument.Int => intArgument,
        CallArgument.String => stringArgument,
        CallArgument.Float => floatArgument,
        CallArgument.Bool => boolArgument,
        _ => null,
    };
}
