using Engine;

/// <summary>
/// Shows the program's version in its object's text ("v1.0.0"), so a player reporting a fault can
/// say which build they play; hides the object when the host gives no version.
/// </summary>
public sealed class VersionLabel : Behaviour
{
    protected override void Start()
    {
        string version = Engine.Application.Version;
        if (version.Length == 0) GameObject.SetActive(false);
        else if (GetComponent<Text>() is { } text) text.text = "v" + version;
    }
}
