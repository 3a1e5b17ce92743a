using Engine;

/// <summary>One promoted app of the exit dialog.</summary>
[Serializable]
public sealed class Ads
{
    public Sprite? _image;
    public string _url = "";
    public string BundleId = "";
}
