using System.Numerics;
using Engine;

/// <summary>
/// On the level selection: each finished level's tile shows its best time and the medal that time
/// earns (an object named "GoldMedal", "SilverMedal" or "BronzeMedal" in the tile's top corner).
/// It sits beside the screen's <see cref="LevelSelect"/> and uses its level buttons.
/// </summary>
public sealed class LevelRecords : Behaviour
{
    protected override void Start()
    {
        var buttons = GetComponent<LevelSelect>()?.LevelButtons ?? [];
        for (int i = 0; i < buttons.Count; i++)
        {
            var tile = buttons[i];
            if (tile is null) continue;
            int level = i + 1;
            var best = BestTimes.Of(level);
            if (best is not int ms) continue;
            var medal = LevelMedals.For(level, ms);
            var record = UiParts.Box("BestTime", null, new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 8), new Vector2(150, 36), pivot: Vector2.Zero);
            UiParts.Picture(record, null, new Color(0.03f, 0.05f, 0.08f, 0.72f));
            var text = UiParts.Fill("Text", record.Transform);
            UiParts.Label(text, BestTimes.Format(ms), 24, TextAnchor.MiddleCenter);
            Engine.Add(record, tile.Transform);
            if (medal == Medal.None) continue;
            var icon = UiParts.Box(medal + "Medal", null, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-6, 4), new Vector2(56, 56), pivot: new Vector2(1, 0));
            UiParts.Picture(icon, Engine.Resources.Load<Sprite>("ui/medals/" + medal.ToString().ToLowerInvariant()));
            Engine.Add(icon, tile.Transform);
        }
    }
}
