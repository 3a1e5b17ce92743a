namespace Art;

/// <summary>
/// The Chinese variants of the pictures that carry words, in the alternative-art folders the
/// language manager loads: same-named pictures in "chinese/UI 2.0/2.0" replace a scene's picture
/// when the game runs in Chinese. Only the logo carries words (the button faces, panels and level
/// pictures are wordless; their texts are texts).
/// </summary>
public sealed class ChineseArt : IArtSet
{
    public const string Folder = "chinese/UI 2.0/2.0";
    public const string GameName = "山路卡车";

    public string Name => "chinese";

    public void Make(ArtContext context)
    {
        using var art = GpuCanvas.Open(context.ContentRoot, GameName);
        FrontEndArt.Logo(art, $"{Folder}/logo.png", GameName);
    }
}
