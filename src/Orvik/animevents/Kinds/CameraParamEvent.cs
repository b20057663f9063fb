/*
 * Start copies the follow camera's six framing values, schedules their return and then writes the
 * event's own values. The copy is put back either by the routine after the duration or by Stop,
 * whichever comes first. m_resetRoutine is non-null only while such a return is pending, which is
 * how Stop knows whether there is anything to undo.
 */
using System.Collections;
using System.Numerics;
using Tidepool.Engine;
using Tidepool.Engine.Routines;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>Gives the follow camera other framing for a time (scaled seconds), then puts its own back.</summary>
[EventMenu("摄像机参数")]
public sealed class CameraParamEvent : KinemoEvent
{
    [Show("持续时间")]
    public float duration = 0.5f;

    [Show("是否改变目标")]
    public bool changeTarget;

    [Show("位置偏移")]
    public Vector3 targetOffset;

    [Show("距离")]
    public float distance = 7;

    [Show("上下角度")]
    public float pitchAngle = 30;

    [Show("左右角度")]
    public float yawAngle = -90;

    [Show("摄像机是否因目标位置改变产生缓动")]
    public bool onlyOffsetSmooth = true;

    [Show("缓动时间")]
    public float smoothTime = 0.3f;

    private ThirdPersonCamera? m_camera;
    private Routine? m_resetRoutine;
    /// <summary>
    /// The camera's own values as Start found them; Restore writes them back.
    /// </summary>
    private Vector3 m_targetOffset;
    private float m_distance;
    private float m_pitchAngle;
    private float m_yawAngle;
    private bool m_onlyOffsetSmooth;
    private float m_smoothTime;

    public override void Start(SceneObject caller)
    {
        // The camera is searched for only until one is found; after that the same one is used at
        // each start.
        if (m_camera is null && caller.Player.FindWithTag(Tags.MainCamera) is { } main)
        {
            m_camera = main.GetComponent<ThirdPersonCamera>();
        }
        if (m_camera is not { } camera)
        {
            return;
        }
        // The copy must be taken before the assignments below, or Restore would write back the
        // event's own values. With the default fields, a camera at distance 5 goes to 7 and
        // returns to 5 after 0.5 seconds.
        m_targetOffset = camera.targetOffset;
        m_distance = camera.distance;
        m_pitchAngle = camera.pitchAngle;
        m_yawAngle = camera.yawAngle;
        m_onlyOffsetSmooth = camera.onlyOffsetSmooth;
        m_smoothTime = camera.smoothTime;
        m_resetRoutine = camera.StartRoutine(RestoreAfter());
        camera.targetOffset = targetOffset;
        camera.distance = distance;
        camera.pitchAngle = pitchAngle;
        camera.yawAngle = yawAngle;
        camera.onlyOffsetSmooth = onlyOffsetSmooth;
        camera.smoothTime = smoothTime;
    }

    public override void Stop()
    {
        // After the routine has run, its field is null and Stop leaves the camera alone, so
        // framing set since then is not overwritten.
        if (m_camera is null || m_resetRoutine is null)
        {
            return;
        }
        m_camera.StopRoutine(m_resetRoutine);
        m_resetRoutine = null;
        Restore();
    }

    private IEnumerator RestoreAfter()
    {
        yield return new WaitSeconds(duration);
        // Marks the return as done before restoring, so that a later Stop does not restore a
        // second time.
        m_resetRoutine = null;
        Restore();
    }

    private void Restore()
    {
        // The camera can be destroyed while the routine waits or before Stop is called.
        if (m_camera is not { IsDestroyed: false } camera)
        {
            return;
        }
        camera.targetOffset = m_targetOffset;
        camera.distance = m_distance;
        camera.pitchAngle = m_pitchAngle;
        camera.yawAngle = m_yawAngle;
        camera.onlyOffsetSmooth = m_onlyOffsetSmooth;
        camera.smoothTime = m_smoothTime;
    }
}
