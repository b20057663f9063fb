/*
 * Builds the JSON text of the start-up scene from one template, with or without the object that
 * starts the boot. Make puts either the splash object or nothing in place of the SPLASH marker, so
 * both variants share the same dialog and loading screen. Parts of the scene are tied by number: a
 * "ref" holds the "id" of an object or component, so ids must stay unique and a changed id has to
 * be changed in every "ref" to it.
 */
namespace Tidepool.Orvik.Tests.Boot;

/// <summary>
/// The start-up scene of the test package: a canvas with the loading screen, the dialog (root, message, title,
/// two buttons with captions) and the splash component that references the dialog.
/// </summary>
internal static class BootScene
{
    public const string FileName = "Startup.scene.json";

    /// <summary>
    /// Object names from the canvas down, joined by slashes. They must follow the names in the
    /// template, or taps on the buttons find nothing.
    /// </summary>
    public const string YesButton = "Canvas/Prompt/Root/Yes";
    public const string NoButton = "Canvas/Prompt/Root/No";

    /// <summary>The scene with the splash, which starts the boot.</summary>
    public static string Document => Make(SplashObject);

    /// <summary>The scene without the splash: the dialog and the loading screen only.</summary>
    public static string DialogOnly => Make("");

    /// <summary>
    /// Starts with a comma because it lands right after the "Prompt" object in the canvas's list of
    /// children. With the comma kept here, the list stays valid JSON when the marker is replaced by
    /// nothing. The reference to 41 is the dialog component on object 40.
    /// </summary>
    private const string SplashObject = """
        ,
        { "id": 100, "name": "Splash", "components": [ { "id": 101, "type": "Hotload_Splash_AOT.Hotload_Splash", "fields": { "m_prompt": { "ref": 41 } } } ] }
        """;

    /// <summary>
    /// The ordinal comparison is case-sensitive, so only the marker in capitals is replaced, not
    /// the "Splash" in type names.
    /// </summary>
    private static string Make(string splash) => Template.Replace("SPLASH", splash, StringComparison.Ordinal);

    /// <summary>
    /// Anchors and pivots at [0, 0] make the positions plain offsets: "Yes" spans 100 to 400 across
    /// and "No" 600 to 900, both 400 to 500 along the other axis, so a tap on one can't hit the
    /// other. The message and title fill the whole dialog width but have RaycastTarget off, so they
    /// catch no taps. The title starts as "placeholder", which lets a test that reads an empty
    /// title see that the client cleared it.
    /// </summary>
    private const string Template = """
        {
          "name": "Startup",
          "objects": [
            {
              "id": 1, "name": "Canvas", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "id": 2, "type": "Tidepool.Engine.UI.Canvas" } ],
              "children": [
                {
                  "id": 10, "name": "Loading",
                  "components": [ { "id": 11, "type": "GameInit_AOT.SceneLoading", "fields": { "m_stateText": { "ref": 21 }, "m_progress": { "ref": 31 } } } ],
                  "children": [
                    { "id": 20, "name": "State", "components": [ { "id": 21, "type": "Tidepool.Engine.UI.Text" } ] },
                    { "id": 30, "name": "Progress", "components": [ { "id": 31, "type": "Tidepool.Engine.UI.Slider" } ] }
                  ]
                },
                {
                  "id": 40, "name": "Prompt", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                  "components": [ { "id": 41, "type": "Hotload_Splash_AOT.Hotload_Splash_Prompt", "fields": {
                      "m_root": { "ref": 50 }, "m_btnYes": { "ref": 71 }, "m_btnNo": { "ref": 81 },
                      "Desc": { "ref": 61 }, "Title": { "ref": 66 }, "m_textBtnYes": { "ref": 76 }, "m_textBtnNo": { "ref": 86 } } } ],
                  "children": [
                    {
                      "id": 50, "name": "Root", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                      "children": [
                        { "id": 60, "name": "Desc", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 100], "sizeDelta": [800, 200] },
                          "components": [ { "id": 61, "type": "Tidepool.Engine.UI.Text", "fields": { "RaycastTarget": false } } ] },
                        { "id": 65, "name": "Title", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 20], "sizeDelta": [800, 60] },
                          "components": [ { "id": 66, "type": "Tidepool.Engine.UI.Text", "fields": { "Value": "placeholder", "RaycastTarget": false } } ] },
                        { "id": 70, "name": "Yes", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 400], "sizeDelta": [300, 100] },
                          "components": [ { "id": 71, "type": "Tidepool.Engine.UI.Button" }, { "id": 72, "type": "Tidepool.Engine.UI.Image" } ],
                          "children": [ { "id": 75, "name": "Caption", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "id": 76, "type": "Tidepool.Engine.UI.Text" } ] } ] },
                        { "id": 80, "name": "No", "rect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [600, 400], "sizeDelta": [300, 100] },
                          "components": [ { "id": 81, "type": "Tidepool.Engine.UI.Button" }, { "id": 82, "type": "Tidepool.Engine.UI.Image" } ],
                          "children": [ { "id": 85, "name": "Caption", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "components": [ { "id": 86, "type": "Tidepool.Engine.UI.Text" } ] } ] }
                      ]
                    }
                  ]
                }
                SPLASH
              ]
            }
          ]
        }
        """;
}
