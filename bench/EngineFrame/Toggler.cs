using System.Collections;
using Engine;

namespace Bench.EngineFrame;

/// <summary>Switches a child off and on every half second, so behaviours leave and rejoin the update lists.</summary>
public sealed class Toggler : Behaviour
{
    public GameObject? target;
    private readonly WaitForSeconds half = new(0.5f);

    protected override void Start() => StartCoroutine(Toggle());

    private IEnumerator Toggle()
    {
        while (true)
        {
            yield return half;
            target?.SetActive(!target.ActiveSelf);
        }
    }
}
