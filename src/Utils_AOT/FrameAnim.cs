using Tidepool.Engine;
using Tidepool.Engine.Render;
using Tidepool.Engine.Scenes;
using Tidepool.Engine.UI;

namespace Utils_AOT;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// Shows sprites one after another on the object's image, <see cref="Duration"/> seconds each, once or in a loop.
/// A loop needs at least two frames, a single pass at least one; a single pass stops on its last frame.
/// </summary>
public class FrameAnim : Component
{
    [SceneField] private Sprite[] spriteFrames = [];
    [SceneField] private float duration = 0.06f;
    [SceneField] private bool isLoop;
    [SceneField] private bool playOnLoad;
    [SceneField] private bool ignoreTimeScale;
    [SceneField] private Image? image;

    /// <summary>Seconds played in the current pass.</summary>
    public float playedTime;

    public bool isPlaying;

    public Sprite[] SpriteFrames { get => spriteFrames; set => spriteFrames = value ?? []; }

    /// <summary>Seconds each frame shows.</summary>
    public float Duration { get => duration; set => duration = value; }

    public bool IsLoop { get => isLoop; set => isLoop = value; }

    public bool PlayOnLoad { get => playOnLoad; set => playOnLoad = value; }

    public bool IgnoreTimeScale { get => ignoreTimeScale; set => ignoreTimeScale = value; }

    /// <summary>Starts, when there are frames enough for the mode: two to loop, one to play once.</summary>
    public void Play()
    {
        if (spriteFrames.Length >= (isLoop ? 2 : 1))
        {
            isPlaying = true;
        }
    }

    public void PlayLoop()
    {
        isLoop = true;
        Play();
    }

    public void PlayOnce()
    {
        isLoop = false;
        Play();
    }

    public void Pause() => isPlaying = false;

    public void Replay()
    {
        playedTime = 0;
        Play();
    }

    public void SetVisible(bool visible)
    {
        if (image is not null)
        {
            image.Enabled = visible;
        }
    }

    protected override void OnCreate() => image = SceneObject.GetComponent<Image>();

    protected override void OnEnable()
    {
        if (playOnLoad)
        {
            playedTime = 0;
            Play();
        }
    }

    protected override void OnUpdate()
    {
        if (!isPlaying)
        {
            return;
        }
        var count = spriteFrames.Length;
        // Without frames or a positive frame time there is nothing to step through.
        if (count == 0 || !(duration > 0))
        {
            isPlaying = false;
            return;
        }
        playedTime += ignoreTimeScale ? Player.Time.UnscaledDeltaTime : Player.Time.DeltaTime;
        var frame = (int)Math.Min(playedTime / duration, int.MaxValue);
        if (isLoop)
        {
            playedTime %= duration * count;
            Show(frame % count);
        }
        else if (frame < count)
        {
            Show(frame);
        }
        else
        {
            isPlaying = false;
            playedTime = 0;
        }
    }

    private void Show(int frame)
    {
        if (image is not null)
        {
            image.Sprite = spriteFrames[frame];
        }
    }
}
