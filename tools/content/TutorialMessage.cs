namespace ContentTools;

/// <summary>One of level 1's tutorial messages as tools/content/data/tutorial.json holds it. A row's
/// pictures are tutorial art names (wide ones end in "+"), "hud:NAME" for a HUD button's picture,
/// "key:ACTION:SLOT" or "pad:ACTION:SLOT" for the control bound there; "|" stands between alternatives.
/// The bound text is what the words say once the player rebinds a control ("{ACTION}" its keys,
/// "{pad:ACTION}" its pad controls).</summary>
public sealed record TutorialMessage(string Title, string TitleChinese, string Text, string TextChinese,
    string? BoundText, string? BoundTextChinese, IReadOnlyList<(string Label, IReadOnlyList<string> Pictures)> Rows);
