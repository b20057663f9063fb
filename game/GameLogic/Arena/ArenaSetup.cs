using GameLogic.Online;
using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Audio;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace GameLogic.Arena;

/// <summary>
/// Turns the scene into a place to play: a hero made of shapes on the ground with crates to break and glowing items
/// to pick up, the gesture recogniser, a slime joystick over the left half of the screen, the scene's camera
/// following the hero from behind, the other players of the room and the chat line. Makes the sound manager and the
/// screen-effects manager when the game has none yet.
/// </summary>
public sealed class ArenaSetup : Component
{
    /// <summary>The scene object whose camera follows the hero.</summary>
    public string CameraObject { get; set; } = "Camera";

    /// <summary>The scene object whose canvas holds the joystick.</summary>
    public string CanvasObject { get; set; } = "Canvas";

    /// <summary>How many crates stand in the arena.</summary>
    public int CrateCount { get; set; } = 3;

    protected override void OnStart()
    {
        var crates = CrateField.Build(Player.CreateObject("Crates"), CrateCount);
        var hero = HeroBuilder.Build(Player, crates);
        ItemField.Build(Player.CreateObject("Items")).Hero = hero.Transform;
        var gestures = Player.CreateObject("Gestures").AddComponent<TouchInput>();
        gestures.enable2FingersGesture = true;
        var follow = FollowCamera(hero.Transform);
        StartServices();
        var session = SessionHost.For(Player).Session;
        var others = Player.CreateObject("Others").AddComponent<RemoteFigures>();
        (others.Session, others.Hero) = (session, hero.Transform);
        var canvas = Player.Find(CanvasObject)?.GetComponent<Canvas>();
        if (canvas is null)
        {
            Player.Log.Error($"[Arena] no canvas on \"{CanvasObject}\": the joystick and the chat need one");
            return;
        }
        var joystick = SlimeJoystickBuilder.Build(canvas);
        hero.Joystick = joystick;
        ChatBar.Build(canvas, session);
        var controls = SceneObject.AddComponent<ArenaControls>();
        controls.Hero = hero;
        controls.Camera = follow;
        controls.Joystick = joystick;
        Player.Log.Info($"[Arena] ready: {hero.Describe()}");
    }

    /// <summary>The sound manager plays the pick-ups' chimes and the attack's click; the screen effects draw the items' glow.</summary>
    private void StartServices()
    {
        if (SoundManager.Get() is null)
        {
            Player.CreateObject("Sound").AddComponent<SoundManager>();
        }
        if (ScreenEffectsMgr.Get() is null)
        {
            Player.CreateObject("Screen Effects").AddComponent<ScreenEffectsMgr>();
        }
    }

    private ThirdPersonCamera? FollowCamera(Transform hero)
    {
        if (Player.Find(CameraObject)?.GetComponent<Camera>() is not { } camera)
        {
            Player.Log.Warning($"[Arena] no camera on \"{CameraObject}\": nothing follows the hero");
            return null;
        }
        // The follow camera turns the camera itself; a fixed look-at target would override it.
        camera.Target = null;
        // The attack's camera shake looks for the follow camera by this tag; the attack's sound is heard from it.
        camera.SceneObject.Tag = Tags.MainCamera;
        if (camera.SceneObject.GetComponent<AudioListener>() is null)
        {
            camera.SceneObject.AddComponent<AudioListener>();
        }
        var follow = camera.SceneObject.AddComponent<ThirdPersonCamera>();
        follow.targetTransform = hero;
        follow.targetOffset = new System.Numerics.Vector3(0, 1, 0);
        return follow;
    }
}
