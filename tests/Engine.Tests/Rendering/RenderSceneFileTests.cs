/*
 * Loads one scene whose objects carry the render components and checks that values written as JSON
 * arrive in their typed fields. The scene goes through the normal loading path, after which
 * objects are looked up by name and their components read back. Between them the values cover
 * numbers, flags, arrays, vectors, colours and an enum name, so a broken conversion shows up as a
 * wrong field.
 */
using System.Numerics;
using Engine.Tests.Scenes;

namespace Engine.Tests.Rendering;

public class RenderSceneFileTests
{
    // Levels describe their look in scene files: every render component must bind from JSON.
    [Fact]
    public void SceneFile_RenderComponents_BindTheirFields()
    {
        using var c = new TestContent();
        // The text uses single quotes, which strict JSON does not accept, so it depends on Scene
        // or the loader to take them. The terrain's six heights match its width of 3 times depth
        // of 2, which Height needs in order to answer.
        c.Scene("Look", """
            { 'objects': [
              { 'name': 'Ground', 'components': [ { 'type': 'Terrain', 'fields': {
                  'width': 3, 'depth': 2, 'spacing': 4, 'heights': [0, 1, 2, 3, 4, 5], 'origin': [-4, 0, -2],
                  'rockSlope': 40, 'grassColor': '#336622' } } ] },
              { 'name': 'Road', 'components': [ { 'type': 'Road', 'fields': { 'points': [[0, 0, 0], [0, 0, -50]], 'width': 7, 'followTerrain': false } } ] },
              { 'name': 'Lake', 'components': [ { 'type': 'Water', 'fields': { 'size': [40, 30], 'color': [0.1, 0.3, 0.4, 0.8] } } ] },
              { 'name': 'Sun', 'rotation': [-50, 30, 0], 'components': [ { 'type': 'Light', 'fields': { 'intensity': 1.2, 'fogDensity': 0.002, 'shadows': false } } ] },
              { 'name': 'Eye', 'components': [ { 'type': 'Camera', 'fields': { 'fieldOfView': 55, 'farClipPlane': 800 } } ] },
              { 'name': 'Rock', 'components': [ { 'type': 'MeshRenderer', 'fields': {
                  'shape': 'Mesh', 'mesh': 'rock', 'size': [2, 1.5, 2], 'offset': [0, -0.2, 0], 'color': '#A0A0A0', 'castShadows': false, 'seed': 3 } } ] }
            ] }
            """);
        c.Engine.Scenes.LoadSceneNow(0);
        var t = c.Obj("Ground").GetComponent<Terrain>()!;
        Assert.Equal((3, 2, 4f), (t.width, t.depth, t.spacing));
        // The row for the far edge starts at index 3, because heights are stored by row with x
        // running fastest. Half a cell along it gives (3 + 4) / 2 = 3.5.
        Assert.Equal(3.5f, t.Height(-4 + 2, -2 + 4), 4);   // on the far edge, halfway between heights 3 and 4
        // Hex 33 is 51, and 51 / 255 = 0.2, so a colour string is scaled to the range 0 to 1.
        Assert.Equal(0x33 / 255f, t.grassColor.r, 3);
        var road = c.Obj("Road").GetComponent<Road>()!;
        // Nested arrays of three numbers must become vectors, in the order written.
        Assert.Equal([Vector3.Zero, new Vector3(0, 0, -50)], road.points);
        Assert.False(road.followTerrain);
        Assert.Equal(new Vector2(40, 30), c.Obj("Lake").GetComponent<Water>()!.size);
        var sun = c.Obj("Sun").GetComponent<Light>()!;
        Assert.Equal((1.2f, 0.002f, false), (sun.intensity, sun.fogDensity, sun.shadows));
        Assert.Equal(800f, c.Obj("Eye").GetComponent<Camera>()!.farClipPlane);
        var rock = c.Obj("Rock").GetComponent<MeshRenderer>()!;
        // The shape is written as the text 'Mesh' and must come back as the enum value.
        Assert.Equal((PrimitiveShape.Mesh, "rock", new Vector3(2, 1.5f, 2), false, 3), (rock.shape, rock.mesh, rock.size, rock.castShadows, rock.seed));
    }
}
