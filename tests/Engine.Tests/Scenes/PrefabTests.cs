/*
 * Checks that one prefab can be instantiated repeatedly with references resolved inside each copy,
 * and that a document without exactly one sound root is refused. The first test packs the Enemy
 * document, instantiates it twice and compares the two component graphs through Parts. The second
 * needs no player, because Parse alone already throws.
 */
using System.Text;
using Tidepool.Engine.Scenes;

namespace Tidepool.Engine.Tests.Scenes;

public sealed class PrefabTests
{
    /// <summary>
    /// The references form a cycle: brain names the object eye in Target, Partners and Holder.Link,
    /// and eye names the component brain. Where a field wants a Linker, the object's id yields the
    /// Linker on it.
    /// </summary>
    private const string Enemy = """
        { "name": "Enemy", "objects": [
            { "id": "root", "name": "enemy", "components": [ { "id": "brain", "type": "Linker", "fields": {
                "Target": { "ref": "eye" },
                "Partners": [ { "ref": "eye" } ],
                "Numbers": [1, 2],
                "Holder": { "Link": { "ref": "eye" } } } } ],
              "children": [ { "id": "eye", "name": "eye", "components": [ { "type": "Linker", "fields": { "Partner": { "ref": "brain" } } } ] } ] }
        ] }
        """;

    [Fact]
    public void Each_instance_of_a_prefab_gets_its_own_objects_and_internal_references_point_inside_it()
    {
        using var files = new TestPackage(TestPackage.Text("Prefabs/Enemy.json", Enemy));
        using var player = files.StartPlayer();
        // Must come before the instances, because a component picks up its journal when it is
        // constructed.
        var journal = Journaled.StartJournal();
        var prefab = PrefabDocument.FromPackage(player, "Prefabs/Enemy.json");
        var parent = player.CreateObject("spawner").Transform;

        var first = player.Instantiate(prefab);
        var second = player.Instantiate(prefab, parent);

        // The root sets no Partner and so sees nothing; eye already sees its parent's component.
        Assert.Equal(["enemy.create sees nothing", "eye.create sees enemy", "enemy.create sees nothing", "eye.create sees enemy"],
            SceneRun.WithoutFrames(journal));
        Assert.Same(player.Scenes.Active, first.Scene);
        Assert.Null(first.Transform.Parent);
        Assert.Same(parent, second.Transform.Parent);
        var (brain1, eye1) = Parts(first);
        var (brain2, eye2) = Parts(second);
        Assert.Same(eye1.SceneObject, brain1.Target);
        Assert.Same(eye2.SceneObject, brain2.Target);
        Assert.Equal([eye1], brain1.Partners);
        Assert.Equal([eye2], brain2.Partners);
        Assert.Same(eye2, brain2.Holder!.Link);
        Assert.Same(brain1, eye1.Partner);
        Assert.Same(brain2, eye2.Partner);
        // Both lists hold 1 and 2, so only identity can show that a change to one enemy's list
        // stays out of the other's.
        Assert.NotSame(brain1.Numbers, brain2.Numbers);
        Assert.NotSame(brain1.Holder, brain2.Holder);
    }

    [Theory]
    [InlineData("""{ "objects": [ { "name": "a" }, { "name": "b" } ] }""", "Two.json: a prefab has exactly one object in \"objects\", this one has 2")]
    [InlineData("""{ "objects": [] }""", "Two.json: a prefab has exactly one object in \"objects\", this one has 0")]
    [InlineData("""{ "objects": [ { "id": 1, "components": [ { "type": "Linker", "fields": { "Partner": { "ref": 2 } } } ] } ] }""",
        "Two.json: object \"Object\" (id 1), Linker: reference to missing id 2")]
    public void A_prefab_needs_exactly_one_well_formed_root(string document, string error)
    {
        var thrown = Assert.Throws<SceneFormatException>(() => PrefabDocument.Parse("Two.json", Encoding.UTF8.GetBytes(document)));

        Assert.Equal(error, thrown.Message);
    }

    private static (Linker Brain, Linker Eye) Parts(SceneObject enemy) =>
        (enemy.GetComponent<Linker>()!, enemy.Transform.Find("eye")!.SceneObject.GetComponent<Linker>()!);
}
