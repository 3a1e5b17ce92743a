using System.Numerics;

namespace Engine;

/// <summary>A script's clicks and button lines, resolved by the engine's UI.</summary>
public sealed class UiScriptTarget(UiSystem ui) : IScriptUi
{
    public void Click(Vector2 referencePoint) => ui.Click(referencePoint);

    public bool ClickButton(string nameOrText)
    {
        var button = ui.FindButton(nameOrText);
        button?.Press();
        return button != null;
    }
}
