using Orvik;
using Tidepool.Engine;
using Tidepool.Engine.Audio;
using Tidepool.Engine.Render;
using Tidepool.Engine.UI;

namespace GameLogic.Arena;

/// <summary>
/// Turns the scene into a place to play: a hero made of shapes on the ground with crates to hit, the gesture
/// recogniser, a slime joystick over the left half of the screen, and the scene's camera following the hero from behind.
/// </summary>
public sealed class ArenaSetup : Component
{
    /// <summary>The scene object whose camera follows the hero.</summary>
    public string CameraObject { get; set; } = "Camera";

    /// <summary>The scene object whose canvas holds the joystick.</summary>
    public string CanvasObject { get; set; } = "Canvas";

    protected override void OnStart()
    {
        var hero = HeroBuilder.Build(Player, CrateBuilder.Build(Player));
        var gestures = Player.CreateObject("Gestures").AddComponent<TouchInput>();
        gestures.enable2FingersGesture = true;
        var follow = FollowCamera(hero.Transform);
        var canvas = Player.Find(CanvasObject)?.GetComponent<Canvas>();
        if (canvas is null)
        {
            Player.Log.Error($"[Arena] no canvas on \"{CanvasObject}\": the joystick needs one");
            return;
        }
        var joystick = SlimeJoystickBuilder.Build(canvas);
        hero.Joystick = joystick;
        var controls = SceneObject.AddComponent<ArenaControls>();
        controls.Hero = hero;
        controls.Camera = follow;
        controls.Joystick = joystick;
        Player.Log.Info($"[Arena] ready: {hero.Describe()}");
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
