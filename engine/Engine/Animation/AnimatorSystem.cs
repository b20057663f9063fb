namespace Tidepool.Engine.Animation;

/// <summary>The live animators of a player, advanced once a frame after the per-frame updates by scaled time.</summary>
public sealed class AnimatorSystem(FrameTime time)
{
    private readonly List<Animator> _live = [];

    public int Count => _live.Count;

    internal void Add(Animator animator) => _live.Add(animator);

    internal void Remove(Animator animator) => _live.Remove(animator);

    internal void Update()
    {
        var delta = time.DeltaTime;
        for (var i = 0; i < _live.Count; i++)
        {
            _live[i].Advance(delta);
        }
    }
}
