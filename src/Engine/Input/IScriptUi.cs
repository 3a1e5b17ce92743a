using System.Numerics;

namespace Engine;

/// <summary>
/// What a script's click and button lines go through: the UI of the running scene. Without one,
/// a click lands on the pointer at the matching screen point and a button line is logged as unresolved.
/// </summary>
public interface IScriptUi
{
    /// <summary>Clicks at a point of the 1280x720 reference layout.</summary>
    void Click(Vector2 referencePoint);

    /// <summary>Clicks the active button whose object is named, or which shows the text,
    /// <paramref name="nameOrText"/>; false when there is none.</summary>
    bool ClickButton(string nameOrText);
}
