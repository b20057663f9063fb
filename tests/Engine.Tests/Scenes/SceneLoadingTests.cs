/*
 * Checks scene loading from end to end: single and additive loads, the frame in which objects
 * appear, references, property values and broken documents. Each test hands a player a document
 * from a package or from memory, SceneRun waits until it is read, and a frame then applies it.
 * Tests that look at the state in between call WaitUntilRead themselves. A journal must be started
 * before the components that write to it are made, and log recording before the load.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Tests.Scenes;

public sealed class SceneLoadingTests
{
    private const string First = """
        { "name": "First", "objects": [
            { "id": 1, "name": "a", "components": [ { "type": "Journaled" } ],
              "children": [ { "id": 2, "name": "a1", "components": [ { "type": "Journaled" } ] } ] }
        ] }
        """;

    /// <summary>
    /// Reuses id 1 from the first document. The additive test keeps both scenes loaded, so ids need
    /// to be unique only within one document.
    /// </summary>
    private const string Second = """
        { "name": "Second", "objects": [ { "id": 1, "name": "b", "components": [ { "type": "Journaled" } ] } ] }
        """;

    [Fact]
    public void Single_load_replaces_every_scene_and_destroys_its_objects_but_keeps_kept_objects()
    {
        using var files = new TestPackage(TestPackage.Text("Scenes/First.json", First), TestPackage.Text("Scenes/Second.json", Second));
        using var player = files.StartPlayer();
        var journal = Journaled.StartJournal();
        var announced = new List<string>();
        player.Scenes.SceneLoaded += scene => announced.Add(scene.Name);
        var untitled = player.Scenes.Active;
        // Goes into the untitled scene that is active at the start, so the first single load
        // already destroys it.
        var loose = player.CreateObject("loose").AddComponent<Journaled>();
        var kept = player.CreateObject("kept").AddComponent<Journaled>();
        player.Scenes.KeepAcrossLoads(kept.SceneObject);

        var first = SceneRun.Finish(player, player.Scenes.LoadFromPackageAsync("Scenes/First.json"));
        // Held from before the second load, so that its IsDestroyed can still be read once its
        // scene is gone.
        var a = player.Find("a")!;
        var second = SceneRun.Finish(player, player.Scenes.LoadFromPackageAsync("Scenes/Second.json"));

        Assert.Null(second.Error);
        Assert.Equal(1f, second.Progress);
        Assert.Equal("Second", second.Scene!.Name);
        Assert.Equal("Scenes/Second.json", second.Scene.Path);
        Assert.Same(second.Scene, player.Scenes.Active);
        Assert.Equal([second.Scene], player.Scenes.Loaded);
        Assert.False(untitled.IsLoaded);
        Assert.False(first.Scene!.IsLoaded);
        Assert.True(loose.SceneObject.IsDestroyed);
        Assert.True(a.IsDestroyed);
        Assert.False(kept.SceneObject.IsDestroyed);
        Assert.Same(kept.SceneObject, player.Find("kept"));
        Assert.Same(second.Scene, player.Find("b")!.Scene);
        // The order follows the two loads: loose falls with the untitled scene in the first, then
        // a and its child a1 in the second, parent before child. The kept object must have no
        // entry.
        Assert.Equal(["loose.destroy", "a.destroy", "a1.destroy"], SceneRun.WithoutFrames(journal.Where(e => e.Contains(".destroy"))));
        Assert.Equal(["First", "Second"], announced);
    }

    [Fact]
    public void Additive_load_adds_a_scene_beside_the_active_one_and_a_routine_can_wait_for_it()
    {
        using var files = new TestPackage(TestPackage.Text("Scenes/First.json", First), TestPackage.Text("Scenes/Second.json", Second));
        using var player = files.StartPlayer();
        var first = SceneRun.Finish(player, player.Scenes.LoadFromPackageAsync("Scenes/First.json"));
        SceneLoadOperation? second = null;
        LoadedScene? seen = null;
        IEnumerator LoadSecond()
        {
            second = player.Scenes.LoadFromPackageAsync("Scenes/Second.json", SceneLoadMode.Additive);
            yield return second;
            seen = second.Scene;
        }

        // StartRoutine has to run the routine up to its first yield at once, because the next line
        // already uses the operation assigned there. The routine lives on a, which an additive
        // load leaves alive.
        player.Find("a")!.GetComponent<Journaled>()!.StartRoutine(LoadSecond());
        SceneRun.WaitUntilRead(second!);
        // This single frame must both apply the load and resume the waiting routine, since seen is
        // checked right after it.
        player.RunFrame();

        Assert.NotNull(seen);
        Assert.Equal([first.Scene!, seen!], player.Scenes.Loaded);
        Assert.Same(first.Scene, player.Scenes.Active);
        Assert.False(player.Find("a")!.IsDestroyed);
        Assert.Same(seen, player.Find("b")!.Scene);
    }

    [Fact]
    public void Objects_appear_at_a_frame_start_with_references_set_before_any_creation_callback()
    {
        using var player = TestPlayers.Stepped();
        var journal = Journaled.StartJournal();
        const string document = """
            { "objects": [
                { "name": "left", "components": [ { "id": "L", "type": "Linker", "fields": { "Partner": { "ref": "R" } } } ],
                  "children": [ { "name": "kid", "components": [ { "type": "Journaled" } ] } ] },
                { "name": "right", "components": [ { "id": "R", "type": "Linker", "fields": { "Partner": { "ref": "L" } } } ] },
                { "name": "off", "active": false, "components": [ { "type": "Journaled" } ] }
            ] }
            """;
        // Moves the frame count away from its starting value, so the numbers in the journal show
        // that creation belongs to the later frame.
        player.RunFrames(3);

        var operation = player.Scenes.LoadAsync(Encoding.UTF8.GetBytes(document), "Order.json", null);
        SceneRun.WaitUntilRead(operation);
        // The document has been read, yet no component has noted its creation: that waits for the
        // frame run by Finish.
        Assert.Empty(journal);
        SceneRun.Finish(player, operation);

        var frame = player.Time.FrameCount;
        Assert.True(frame > 3);
        // left sees right although right's own OnCreate comes later, which holds only if
        // references across the whole document are set before the first callback. The creates run
        // parent before child in document order, and the starts follow after the last create, in
        // the same frame. The inactive object notes neither.
        Assert.Equal(
            [$"left.create sees right@{frame}", $"kid.create@{frame}", $"right.create sees left@{frame}",
             $"left.start@{frame}", $"kid.start@{frame}", $"right.start@{frame}"],
            journal);
        Assert.False(operation.Scene!.Roots[2].ActiveSelf);
    }

    [Fact]
    public void References_by_id_reach_objects_transforms_components_and_lists_of_them()
    {
        using var player = TestPlayers.Stepped();
        // Ids may name an object (hub, spoke, ui) or a component (h, s), and the type of the field
        // decides what the reference yields. The hub comes first and refers to ids defined further
        // down, so references can't be resolved while reading from top to bottom.
        const string document = """
            { "objects": [
                { "id": "hub", "name": "hub", "components": [ { "id": "h", "type": "Linker", "fields": {
                    "Target": { "ref": "spoke" },
                    "TargetTransform": { "ref": "ui" },
                    "Partner": { "ref": "spoke" },
                    "Partners": [ { "ref": "s" }, { "ref": "h" }, { "ref": "ui" } ],
                    "PartnerArray": [ null, { "ref": "s" } ],
                    "Marked": { "ref": "spoke" },
                    "Holder": { "Note": "n", "Link": { "ref": "s" } },
                    "Pair": { "Weight": 2, "Other": { "ref": "s" } },
                    "_secret": { "ref": "ui" } } } ],
                  "children": [ { "id": "spoke", "name": "spoke", "components": [ { "type": "Journaled" }, { "id": "s", "type": "Linker" } ] } ] },
                { "id": "ui", "name": "ui", "rect": {}, "components": [ { "type": "Linker" } ] }
            ] }
            """;

        SceneRun.Load(player, document);

        var hub = player.Find("hub")!.GetComponent<Linker>()!;
        var spoke = player.Find("spoke")!;
        var ui = player.Find("ui")!;
        var s = spoke.GetComponent<Linker>()!;
        Assert.Same(spoke, hub.Target);
        // The "rect" entry gives ui a RectTransform, and that is what a field typed Transform
        // receives.
        Assert.Same(ui.RectTransform, hub.TargetTransform);
        Assert.Same(s, hub.Partner);
        // The three entries take different ways to a Linker: s by component id, h as the hub's own
        // component, and ui by the id of its object.
        Assert.Equal([s, hub, ui.GetComponent<Linker>()!], hub.Partners);
        Assert.Equal([null, s], hub.PartnerArray);
        // The first component on spoke is a Journaled, which doesn't implement IMarker, so the
        // lookup has to pass over it to the Linker.
        Assert.Same(s, hub.Marked);
        Assert.Equal("n", hub.Holder!.Note);
        Assert.Same(s, hub.Holder.Link);
        // Reading a struct field gives a copy, so both Pair checks fail if the values are set on a
        // copy that isn't stored back in the component.
        Assert.Equal(2, hub.Pair.Weight);
        // The reverse of Partner: the id s names a component, and a SceneObject field receives the
        // object that carries it.
        Assert.Same(spoke, hub.Pair.Other);
        // The field is private and is reached because it carries SceneField.
        Assert.Same(ui, hub.Secret);
    }

    [Fact]
    public void Object_properties_transforms_and_rectangles_are_set_as_written()
    {
        using var player = TestPlayers.Stepped();
        const string document = """
            { "name": "Shapes", "objects": [
                { "name": "body", "tag": "Player", "layer": 5,
                  "transform": { "position": [1, 2, 3], "euler": [0, 90, 0], "scale": [2, 2, 2] },
                  "children": [ { "name": "arm", "active": false, "transform": { "rotation": [0, 0, 1, 0] } } ] },
                { "name": "panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 0.5], "pivot": [0, 1],
                  "anchoredPosition": [4, 5], "sizeDelta": [-10, 20] } }
            ] }
            """;

        var scene = SceneRun.Load(player, document).Scene!;

        Assert.Equal("Shapes", scene.Name);
        var body = scene.Roots[0];
        Assert.Equal(("body", "Player", 5), (body.Name, body.Tag, body.Layer));
        // Without a "rect" entry an object has no RectTransform; panel below has one.
        Assert.Null(body.RectTransform);
        Assert.Equal(new(1, 2, 3), body.Transform.LocalPosition);
        Assert.Equal(new(2, 2, 2), body.Transform.LocalScale);
        // Euler angles are in degrees, so 90 about Y must match a turn of pi/2. The dot product of
        // two equal unit quaternions is 1, and the threshold allows for rounding in the
        // conversion.
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), body.Transform.LocalRotation) > 0.9999f);
        var arm = body.Transform.GetChild(0).SceneObject;
        Assert.Equal(("arm", false), (arm.Name, arm.ActiveSelf));
        // The four numbers are read as x, y, z, w, here a half turn about Z, and are compared
        // without tolerance because nothing is converted.
        Assert.Equal(new Quaternion(0, 0, 1, 0), arm.Transform.LocalRotation);
        var panel = scene.Roots[1].RectTransform!;
        Assert.Equal(
            (new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 1), new Vector2(4, 5), new Vector2(-10, 20)),
            (panel.AnchorMin, panel.AnchorMax, panel.Pivot, panel.AnchoredPosition, panel.SizeDelta));
    }

    /// <summary>
    /// Pairs a document with the start of its expected error. The duplicate rows show that objects,
    /// nested children and components share one set of ids. The null row stands for an asset that
    /// isn't in the package.
    /// </summary>
    public static TheoryData<string?, string> BrokenDocuments => new()
    {
        { """{ "objects": [ { "id": 1, } """, "Scenes/Broken.json: not valid JSON" },
        { """[ 1 ]""", "Scenes/Broken.json: the top level is not a JSON object" },
        { """{ "name": "x" }""", "Scenes/Broken.json: missing \"objects\"" },
        { """{ "objects": { } }""", "Scenes/Broken.json: \"objects\" is not an array" },
        { """{ "objects": [ { "id": 1 }, { "id": 2, "children": [ { "id": 1 } ] } ] }""", "Scenes/Broken.json: duplicate id 1" },
        { """{ "objects": [ { "id": "x", "components": [ { "id": "x", "type": "Journaled" } ] } ] }""", "Scenes/Broken.json: duplicate id x" },
        {
            """{ "objects": [ { "name": "n", "components": [ { "type": "Linker", "fields": { "Partners": [ { "ref": 7 } ] } } ] } ] }""",
            "Scenes/Broken.json: object \"n\", Linker: reference to missing id 7"
        },
        { null, "Scenes/Broken.json: Asset not found in the application package" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void Broken_document_fails_the_load_with_one_line_and_leaves_the_scenes_alone(string? document, string error)
    {
        using var files = document is null ? new TestPackage() : new TestPackage(TestPackage.Text("Scenes/Broken.json", document));
        using var player = files.StartPlayer();
        // Recording has to begin before the load, since it collects only messages logged after
        // this call.
        var errors = SceneRun.Record(player, LogKind.Error);
        var before = player.Scenes.Active;
        var survivor = player.CreateObject("survivor");

        // Finish suits failures too: a failed load is also not done until the frame after the
        // read.
        var operation = SceneRun.Finish(player, player.Scenes.LoadFromPackageAsync("Scenes/Broken.json"));

        // Compares only the beginning, which leaves room for further detail after the expected
        // text, as long as it stays on one line.
        Assert.StartsWith(error, operation.Error);
        Assert.DoesNotContain('\n', operation.Error!);
        Assert.Null(operation.Scene);
        // The default mode replaces the loaded scenes, so this shows that a failed load gives up
        // before it unloads anything.
        Assert.Equal([before], player.Scenes.Loaded);
        Assert.Same(before, player.Scenes.Active);
        Assert.False(survivor.IsDestroyed);
        Assert.Contains(errors, message => message.Contains(operation.Error!));
    }
}
