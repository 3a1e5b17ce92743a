/*
 * Checks that objects made from a template file are independent copies: placed locally, with
 * references rewired into the copy and data records of their own, while the template itself stays
 * detached and untouched. Copies are made by a scene file that names the template and overrides
 * parts of it, by instantiating a template held in a field, and by name through the engine's
 * template store. A shared Truck, whose components point into its own tree, and one wiring check
 * serve the first two tests; the last covers nesting and how long a built template is kept.
 */
using System.Numerics;
using static Engine.Tests.Scenes.SceneFixtures;

namespace Engine.Tests.Scenes;

public class TemplateTests
{
    // A truck whose components point into its own tree, so copies must be rewired.
    private const string Truck = """
        { 'name': 'Truck', 'tag': 'MyCar', 'position': [0, 1, 0], 'rotation': [0, 45, 0],
          'components': [
            { 'type': 'Probe', 'fields': { 'Label': 'truck' } },
            { 'type': 'Link', 'fields': {
                'Other': { 'ref': 'Truck/Cab' }, 'Part': { 'ref': 'cab' }, 'Sibling': { 'ref': 'Truck' },
                'Data': { 'LevelObject': { 'ref': 'cab' }, 'Objective': 1 },
                'More': [ { 'Objective': 2, 'SpawnPoint': { 'ref': 'cab' } } ] } } ],
          'children': [ { 'name': 'Cab', 'id': 'cab', 'position': [0, 0, 2], 'components': [ { 'type': 'Probe' } ] } ] }
        """;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Same compares identity, so a link that still leads to the template or to another copy fails,
    /// even with equal content. The checks span an object, a transform, a component, a nested
    /// record and a list element. The copy must have a Link and a child called Cab.
    /// </summary>
    private static void AssertWiredInto(GameObject copy)
    {
        var link = copy.GetComponent<Link>()!;
        var cab = copy.Transform.Find("Cab")!;
        Assert.Same(cab.GameObject, link.Other);
        Assert.Same(cab, link.Part);
        Assert.Same(copy.GetComponent<Probe>(), link.Sibling);
        Assert.Same(cab.GameObject, link.Data.LevelObject);
        Assert.Same(cab, link.More[0].SpawnPoint);
    }

    [Fact]
    public void TemplateObject_InScene_KeepsLocalPlacementUnderItsParentAndTakesOverrides()
    {
        using var c = new TestContent();
        c.Template("Truck", Truck);
        // The parent is moved, turned and scaled so that local and world placement differ: the
        // truck's [0, 1, 0] is local and ends up at (10, 2, 0) in the world. Red overrides name,
        // position and active, and leaves rotation to the template.
        c.Scene("Yard", """
            { 'objects': [
              { 'name': 'Parent', 'position': [10, 0, 0], 'rotation': [0, 90, 0], 'scale': 2, 'children': [
                  { 'template': 'Truck' },
                  { 'template': 'Truck', 'name': 'Red', 'id': 'red', 'position': [5, 0, 0], 'active': false,
                    'components': [ { 'type': 'Probe', 'fields': { 'Label': 'red' } }, { 'type': 'Plain', 'fields': { 'Value': 3 } } ],
                    'children': [ { 'name': 'Flag' } ] } ] },
              { 'name': 'Watcher', 'components': [ { 'type': 'Holder', 'fields': {
                  'Target': { 'ref': 'Parent/Red/Cab' }, 'ProbeRef': { 'ref': 'red' } } } ] }
            ] }
            """);
        c.Engine.Scenes.LoadSceneNow("Yard");

        var parent = c.Obj("Parent").Transform;
        var plain = c.Obj("Parent/Truck");
        Assert.Same(parent, plain.Transform.Parent);
        Near(new Vector3(0, 1, 0), plain.Transform.LocalPosition);
        Near(parent.TransformPoint(new Vector3(0, 1, 0)), plain.Transform.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEulerDegrees(0, 45, 0), plain.Transform.LocalRotation)) > 0.99999f);
        Assert.Equal(("MyCar", "truck"), (plain.Tag, plain.GetComponent<Probe>()!.Label));
        AssertWiredInto(plain);

        var red = c.Obj("Parent/Red");
        Near(new Vector3(5, 0, 0), red.Transform.LocalPosition);
        Assert.Equal(plain.Transform.LocalRotation, red.Transform.LocalRotation);
        Assert.False(red.ActiveSelf);
        Assert.Equal("red", Assert.Single(red.GetComponents<Probe>()).Label);   // changed, not added
        Assert.Equal(3, red.GetComponent<Plain>()!.Value);
        // Children listed by the scene come after the template's own.
        Assert.Equal(["Cab", "Flag"], red.Transform.Children.Select(t => t.GameObject.Name));
        // The template's references say 'Truck/Cab', yet this copy is named Red, so rewiring has
        // to go by object and not by name path.
        AssertWiredInto(red);
        // The scene can reach into a copy by its new name path, Parent/Red/Cab, and by the id
        // given to it.
        var watcher = c.Obj("Watcher").GetComponent<Holder>()!;
        Assert.Same(red.Transform.Find("Cab")!.GameObject, watcher.Target);
        Assert.Same(red.GetComponent<Probe>(), watcher.ProbeRef);

        // Red's new label and added Plain must not leak back into the shared template, which is
        // never awakened.
        var template = c.Engine.Templates.Get("Truck");
        Assert.Null(template.Engine);
        Assert.Equal("truck", template.GetComponent<Probe>()!.Label);
        Assert.Null(template.GetComponent<Plain>());
        Assert.Equal(0, template.GetComponent<Probe>()!.Awakes);
    }

    [Fact]
    public void TemplateField_Instantiated_KeepsLocalPlacementRewiresAndDeepCopiesData()
    {
        using var c = new TestContent();
        c.Template("Truck", Truck);
        c.Scene("Spawn", """
            { 'objects': [
              { 'name': 'Controller', 'components': [ { 'type': 'Holder', 'fields': { 'Template': { 'template': 'Truck' } } } ] },
              { 'name': 'Marker', 'position': [3, 0, 0], 'rotation': [0, 90, 0] } ] }
            """);
        c.Engine.Scenes.LoadSceneNow("Spawn");
        var template = c.Obj("Controller").GetComponent<Holder>()!.Template!;
        var marker = c.Obj("Marker").Transform;

        // Instantiating the object and instantiating by name must give the same result under a
        // parent: the template's own local placement is kept. The overload with a position
        // replaces it, so the third copy stands at (7, 0, 7).
        var a = c.Engine.Instantiate(template, marker);
        var b = c.Engine.Templates.Instantiate("Truck", marker);
        var world = c.Engine.Templates.Instantiate("Truck", new Vector3(7, 0, 7), Quaternion.Identity);

        Assert.Same(template, c.Engine.Templates.Get("Truck"));
        foreach (var copy in new[] { a, b })
        {
            Assert.Same(marker, copy.Transform.Parent);
            Near(new Vector3(0, 1, 0), copy.Transform.LocalPosition);
            AssertWiredInto(copy);
            Assert.Equal(1, copy.GetComponent<Probe>()!.Awakes);
        }
        Near(new Vector3(7, 0, 7), world.Transform.Position);
        AssertWiredInto(world);

        var (la, lb, lt) = (a.GetComponent<Link>()!, b.GetComponent<Link>()!, template.GetComponent<Link>()!);
        Assert.NotSame(lt.Data, la.Data);
        Assert.NotSame(lt.More, la.More);
        Assert.NotSame(lt.More[0], la.More[0]);
        // Changing one copy's records would show in the others if they were shared. The file's
        // values, 1 and 2, must remain in the second copy and in the template.
        la.Data.Objective = 9;
        la.More[0].Objective = 9;
        Assert.Equal((1, 2), (lb.Data.Objective, lb.More[0].Objective));
        Assert.Equal((1, 2), (lt.Data.Objective, lt.More[0].Objective));
        Assert.Equal(0, template.GetComponent<Probe>()!.Awakes);
    }

    [Fact]
    public void Templates_BuiltOnceUntilCleared_AndNestedTemplatesWork()
    {
        using var c = new TestContent();
        c.Template("Wheel", "{ 'components': [ { 'type': 'Probe', 'fields': { 'Label': 'v1' } } ] }");
        // Neither file gives a name, so the object takes the last part of the template's name: Car
        // for 'vehicles/Car'.
        c.Template("vehicles/Car", "{ 'children': [ { 'template': 'Wheel', 'position': [1, 0, 0] }, { 'template': 'Wheel', 'position': [-1, 0, 0] } ] }");
        var car = c.Engine.Templates.Get("vehicles/Car");
        Assert.Equal("Car", car.Name);
        Assert.Equal(["Wheel", "Wheel"], car.Transform.Children.Select(t => t.GameObject.Name));
        Near(new Vector3(-1, 0, 0), car.Transform.GetChild(1).LocalPosition);

        // Rewriting the file changes nothing while the built template is kept; Reset drops it, and
        // the next Get reads v2.
        c.Template("Wheel", "{ 'components': [ { 'type': 'Probe', 'fields': { 'Label': 'v2' } } ] }");
        Assert.Same(car, c.Engine.Templates.Get("vehicles/Car"));
        Assert.Equal("v1", c.Engine.Templates.Get("Wheel").GetComponent<Probe>()!.Label);
        c.Engine.Reset();
        Assert.Equal("v2", c.Engine.Templates.Get("Wheel").GetComponent<Probe>()!.Label);
    }
}
