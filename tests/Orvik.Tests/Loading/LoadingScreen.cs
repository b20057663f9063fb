/*
 * Builds a small canvas holding a SceneLoading component and the objects its fields refer to, then
 * gives tests short access to what the screen shows. The constructor fills two lists into a JSON
 * scene text, parses it and instantiates it on the given player. The properties look the parts up
 * by path at each read, so they show the present state and depend on the object names in the
 * document.
 */
using System.Text;
using GameInit_AOT;
using Tidepool.Engine;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Tidepool.Orvik.Tests.Loading;

/// <summary>A loading screen made from a scene document on a running player: the component and its display parts.</summary>
internal sealed class LoadingScreen
{
    /// <summary>
    /// Not valid JSON until BACKGROUNDS and LOGOS are replaced. Each "ref" holds the id of a
    /// component or object in this text, so ids and refs must change together.
    /// </summary>
    private const string Document = """
        {
          "name": "LoadingScreen",
          "objects": [
            {
              "id": 1, "name": "Canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "id": 2, "type": "Tidepool.Engine.UI.Canvas" } ],
              "children": [
                {
                  "id": 10, "name": "Loading",
                  "components": [
                    { "id": 11, "type": "GameInit_AOT.SceneLoading", "fields": {
                        "showDebugLog": true,
                        "loadingBgNameRandomList": BACKGROUNDS,
                        "m_background": { "ref": 21 }, "m_stateText": { "ref": 31 }, "m_progress": { "ref": 41 },
                        "m_tipGo": { "ref": 50 }, "m_tipText": { "ref": 61 }, "m_loadingText": { "ref": 71 },
                        "m_sizeLoading": [200, 100] } }
                  ],
                  "children": [
                    { "id": 20, "name": "Background", "components": [ { "id": 21, "type": "Tidepool.Engine.UI.RawImage" } ] },
                    { "id": 25, "name": "logo", "children": [ LOGOS ] },
                    { "id": 30, "name": "State", "components": [ { "id": 31, "type": "Tidepool.Engine.UI.Text" } ] },
                    { "id": 40, "name": "Progress", "components": [ { "id": 41, "type": "Tidepool.Engine.UI.Slider" } ] },
                    { "id": 50, "name": "Tip", "children": [
                        { "id": 60, "name": "Text", "components": [ { "id": 61, "type": "Tidepool.Engine.UI.Text", "fields": { "Value": "a tip" } } ] } ] },
                    { "id": 70, "name": "LoadingText", "components": [ { "id": 71, "type": "Tidepool.Engine.UI.Text" } ] }
                  ]
                }
              ]
            }
          ]
        }
        """;

    public LoadingScreen(Player player, string[]? logos = null, string[]? backgrounds = null)
    {
        // Null gives one logo called "default", while an empty array gives none. The empty rect
        // makes each logo a rectangle, which the layout tests read through RectTransform.
        var logoObjects = (logos ?? ["default"]).Select(name => $$"""{ "name": "{{name}}", "rect": {} }""");
        // The names bg0 and bg1 become ["bg0", "bg1"]. Replace is case-sensitive, so the object
        // named Background is left alone.
        var text = Document
            .Replace("BACKGROUNDS", "[" + string.Join(", ", (backgrounds ?? []).Select(b => $"\"{b}\"")) + "]")
            .Replace("LOGOS", string.Join(", ", logoObjects));
        var root = player.Instantiate(PrefabDocument.Parse("LoadingScreen.json", Encoding.UTF8.GetBytes(text), log: player.Log));
        // Root is the Loading object below the canvas, so its direct children are the display
        // parts that showing and hiding switch.
        Root = root.Transform.Find("Loading")!.SceneObject;
        Component = Root.GetComponent<SceneLoading>()!;
    }

    public SceneObject Root { get; }

    public SceneLoading Component { get; }

    public float Bar => Part<Slider>("Progress").Value;

    public string State => Part<Text>("State").Value;

    public SceneObject Tip => Root.Transform.Find("Tip")!.SceneObject;

    public Text TipText => Part<Text>("Tip/Text");

    public Text TipLine => Part<Text>("LoadingText");

    public RawImage Background => Part<RawImage>("Background");

    public SceneObject Logo(string name) => Root.Transform.Find("logo/" + name)!.SceneObject;

    /// <summary>
    /// A wrong path or a missing component ends in a null reference or a null result, so renaming
    /// an object in the document means changing its path here.
    /// </summary>
    private T Part<T>(string path)
        where T : Component => Root.Transform.Find(path)!.SceneObject.GetComponent<T>()!;
}
