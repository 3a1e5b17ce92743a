using System.Numerics;
using Engine;

namespace Bench.EngineFrame;

/// <summary>
/// The benchmark's scene: groups of ten objects, a root and nine children, so transforms have
/// parents to compose. Per group: five spinners (Update), two followers (LateUpdate), one drifter
/// (FixedUpdate) and two objects with only a passive component; every fifth group adds a blinker
/// (a repeating timed call) and a pulser (a timed sequence); every tenth a looping sound with a
/// one-shot each second, and a toggler that switches a spinner off and on every half second.
/// </summary>
public static class FrameScene
{
    private static readonly AudioClip EngineLoop = new() { Name = "engine", Length = 2f };
    private static readonly AudioClip Horn = new() { Name = "horn", Length = 0.4f };

    public static GameEngine Build(int objects)
    {
        var engine = new GameEngine();
        int groups = objects / 10;
        for (int g = 0; g < groups; g++)
        {
            var root = engine.CreateObject($"Group{g}");
            root.Transform.Position = new Vector3(g * 3f, 0, 0);
            root.AddComponent<Drifter>();
            GameObject? last = null;
            for (int i = 0; i < 9; i++)
            {
                var o = engine.CreateObject($"Part{i}", root.Transform);
                o.Transform.LocalPosition = new Vector3(0, i * 0.5f, 0);
                if (i < 5) o.AddComponent<Spinner>().speed = 30 + i * 10;
                else if (i < 7) o.AddComponent<Follower>().target = last!.Transform;
                else o.AddComponent<Tagged>();
                last = o;
            }
            if (g % 5 == 0)
            {
                root.AddComponent<Blinker>();
                root.AddComponent<Pulser>();
            }
            if (g % 10 == 0)
            {
                var source = root.AddComponent<AudioSource>();
                source.clip = EngineLoop;
                source.loop = true;
                root.AddComponent<Honker>().horn = Horn;
                root.AddComponent<Toggler>().target = root.Transform.GetChild(0).GameObject;
            }
        }
        return engine;
    }
}
