using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Destroys its object once <see cref="seconds"/> of scaled time have passed.</summary>
internal sealed class DestroyAfterSeconds : Component
{
    public float seconds;

    protected override void OnUpdate()
    {
        seconds -= Player.Time.DeltaTime;
        if (seconds <= 0)
        {
            Player.Destroy(SceneObject);
        }
    }
}
