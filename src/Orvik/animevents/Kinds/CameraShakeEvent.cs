/*
 * Hands the three shake settings to the follow camera of the object with the main camera tag and
 * keeps that camera for later starts.
 */
using System.Numerics;
using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Shakes the main camera's follow camera.</summary>
[EventMenu("摄像机震动")]
public sealed class CameraShakeEvent : KinemoEvent
{
    [Show("持续时间")]
    public float duration = 0.5f;

    [Show("震动频率")]
    public float frequency;

    [Show("震动幅度")]
    public Vector3 amplitude = new(0.5f, 0.5f, 0.5f);

    private ThirdPersonCamera? m_camera;

    public override void Start(SceneObject caller)
    {
        // A failed search leaves the field null, so the next start searches again.
        m_camera ??= caller.Player.FindWithTag(Tags.MainCamera)?.GetComponent<ThirdPersonCamera>();
        m_camera?.Shake(duration, frequency, amplitude);
    }
}
