namespace Engine;

public enum ImageType { Simple, Filled }

/// <summary>A sprite drawn in the rectangle (or a plain colour without one); filled images show a horizontal fraction.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public float fillAmount = 1f;
    public bool preserveAspect;
}
