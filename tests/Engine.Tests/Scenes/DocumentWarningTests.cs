/*
 * Loads one document full of values that do not fit and compares the complete list of warnings, so
 * a missing, extra or reordered one fails the test. Each warning names the document, the object
 * with its id and the path of the field, down to list indexes and nested members. Good values
 * stand among the bad ones to show that loading carries on past each mistake.
 */
namespace Tidepool.Engine.Tests.Scenes;

public sealed class DocumentWarningTests
{
    /// <summary>
    /// The bad values probe edges: 256 is one above the largest byte, \"1\" is a number in the
    /// guise of an enum name, and the position lacks its third value. Speed and Stats.Health are
    /// valid and must still be set. The references lead to a component of the wrong type, to an
    /// object without a matching component and to a component that is itself skipped.
    /// </summary>
    private const string Document = """
        { "objects": [
            { "id": 1, "name": "hero", "layer": "top", "transform": { "position": [1, 2], "spin": 1 }, "colour": "red",
              "components": [
                { "id": "k", "type": "FieldKinds", "fields": {
                    "Cuont": 1,
                    "Count": 1.5,
                    "Speed": 2,
                    "Small": 256,
                    "Label": { "ref": 1 },
                    "Mood": "Sleepy",
                    "Moods": [ "1" ],
                    "Direction": [1, 2],
                    "Tint": "#12345",
                    "Flag": null,
                    "Numbers": [1, "two", 3],
                    "Stats": { "Helth": 3, "Health": 4 },
                    "Fixed": 1,
                    "Picture": { "asset": "Pictures/none.bmp" } } },
                { "type": "Linker", "fields": { "Partner": { "ref": "k" }, "Marked": { "ref": 2 }, "Holder": { "Link": { "ref": "gone" } } } },
                { "id": "gone", "type": "NoSuchComponent" } ] },
            { "id": 2, "name": "plain" }
        ] }
        """;

    [Fact]
    public void Values_that_do_not_fit_warn_with_document_object_and_field_and_the_load_goes_on()
    {
        // The package is given no files, so the picture cannot be found.
        using var files = new TestPackage();
        using var player = files.StartPlayer();
        var warnings = SceneRun.Record(player, LogKind.Warning);

        var operation = SceneRun.Load(player, Document, "Warn.json", assets: player.Scenes.PackageAssets);

        const string hero = "Warn.json: object \"hero\" (id 1), ";
        // Only warnings are recorded, so the unknown component type, which is logged as an error,
        // has no entry of its own here.
        Assert.Equal(
            [
                hero + "layer: \"top\" does not fit",
                hero + "transform.position: expected [x, y, z]",
                hero + "transform.spin: unknown key",
                hero + "colour: unknown key",
                hero + "FieldKinds.Cuont: unknown field",
                hero + "FieldKinds.Count: 1.5 does not fit a field of type Int32",
                hero + "FieldKinds.Small: 256 does not fit a field of type Byte",
                hero + "FieldKinds.Label: a reference does not fit a field of type String",
                hero + "FieldKinds.Mood: \"Sleepy\" does not fit a field of type Mood",
                hero + "FieldKinds.Moods[0]: \"1\" does not fit a field of type Mood",
                hero + "FieldKinds.Direction: [1, 2] does not fit a field of type Vector3",
                hero + "FieldKinds.Tint: \"#12345\" does not fit a field of type Color",
                hero + "FieldKinds.Flag: null does not fit a field of type Boolean",
                hero + "FieldKinds.Numbers[1]: \"two\" does not fit a field of type Int32",
                hero + "FieldKinds.Stats.Helth: unknown field",
                hero + "FieldKinds.Fixed: unknown field",
                hero + "FieldKinds.Picture: asset Pictures/none.bmp not found",
                hero + "Linker.Partner: refers to a FieldKinds, which is not a Linker",
                hero + "Linker.Marked: object \"plain\" (id 2) has no IMarker component",
                hero + "Linker.Holder.Link: refers to a skipped component of object \"hero\" (id 1)",
            ],
            warnings);
        // Even this many mistakes leave the operation without an error.
        Assert.Null(operation.Error);
        var kinds = player.Find("hero")!.GetComponent<FieldKinds>()!;
        Assert.Equal(2f, kinds.Speed);
        // The bad element keeps its place with the default value 0, so the later ones do not
        // shift: [1, \"two\", 3] becomes [1, 0, 3].
        Assert.Equal([1, 0, 3], kinds.Numbers);
        Assert.Equal(4, kinds.Stats!.Health);
        Assert.Null(kinds.Picture);
        // The component exists although all three of its references failed.
        Assert.NotNull(player.Find("hero")!.GetComponent<Linker>());
    }
}
