namespace Engine;

/// <summary>
/// A component that puts pictures on its images from code while it runs, so no field of the scene
/// names them: the window loads them with the scene rather than at their first showing mid-drive.
/// </summary>
public interface IShownPictures
{
    /// <summary>The content paths of the sprites it may show.</summary>
    IEnumerable<string> PicturePaths { get; }
}
