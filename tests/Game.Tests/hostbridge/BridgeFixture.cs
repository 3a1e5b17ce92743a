/*
 * Builds the bridge's tree of objects without reading a template file. Build returns the root
 * outside any engine, so the region and the switch are in place before the caller adds it and
 * ADManager starts. The names given to Child make up the paths by which tests look the objects up.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The host bridge's object built in code, for a chosen region: "ADManager" with the logo
/// image "Canvas1/Image" and the hidden test panels under "Canvas1/ADTest", as content/templates/ADManager.json.</summary>
public static class BridgeFixture
{
    public static GameObject Build(ADManager.gnhw region = ADManager.gnhw.EN, bool hasInsertSeconds = false)
    {
        var root = new GameObject(HostActivityContract.BridgeObject);
        var bridge = root.AddComponent<ADManager>();
        bridge.Locale_area = region;
        bridge.hasInsert_Seconds = hasInsertSeconds;

        var canvasObj = Child(root, "Canvas1");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        canvasObj.AddComponent<RectTransform>().Stretch();

        var logo = Child(canvasObj, "Image");
        var logoRect = logo.AddComponent<RectTransform>();
        logoRect.sizeDelta = new Vector2(360, 360);
        logo.AddComponent<Image>().color = new Color(1, 1, 1, 1);

        var tests = Child(canvasObj, "ADTest");
        tests.AddComponent<RectTransform>().Stretch();
        foreach (var name in new[] { "InsertTest", "bannerTest", "videoTest", "gameCenterDialog" })
        {
            var panel = Child(tests, name);
            var rt = panel.AddComponent<RectTransform>();
            // The strip spans the full width, is 100 high and sits at mid-height, so a test can
            // tell that the bridge moved it to the bottom edge. The other panels fill their
            // parent.
            if (name == "bannerTest")
            {
                rt.anchorMin = new Vector2(0, 0.5f);
                rt.anchorMax = new Vector2(1, 0.5f);
                rt.sizeDelta = new Vector2(0, 100);
            }
            else rt.Stretch();
            panel.AddComponent<Image>().color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
            // Panels begin hidden, so one found active later was switched on by other code.
            panel.SetActive(false);
        }
        return root;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        // Without keeping the world position, the child's local values stay as created and count
        // relative to the parent.
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }
}
