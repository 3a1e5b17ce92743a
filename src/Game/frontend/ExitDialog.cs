using Engine;

/// <summary>The exit dialog: each time it opens it shows one promoted app drawn at random; its picture opens the app's page.</summary>
public sealed class ExitDialog : Behaviour
{
    public Image? _adsImage;
    public Ads[] adsArray = [];
    public int random;

    protected override void OnEnable()
    {
        random = Engine.Random.Range(0, adsArray.Length);
        _adsImage!.sprite = adsArray[random]._image;
    }

    public void OnAdsButtonClick()
    {
        var entry = adsArray[random];
        // The host's browser path opens http and https addresses only.
        Engine.Application.OpenUrl(entry._url);
        GameServices.Mediation.LogScreen(entry.BundleId);
    }
}
