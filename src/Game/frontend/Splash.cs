using System.Collections;
using Engine;

/// <summary>The splash screen: holds for 12 seconds of game time, then opens the tap-to-play screen.</summary>
public sealed class Splash : Behaviour
{
    public const float HoldSeconds = 12f;

    protected override void Start() => StartCoroutine(loadScene());

    public IEnumerator loadScene()
    {
        yield return new WaitForSeconds(HoldSeconds);
        Engine.Scenes.LoadScene(GameBootstrap.TapToPlayScene);
    }
}
