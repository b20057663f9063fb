using Tidepool.Engine;

namespace Orvik;

#pragma warning disable IDE1006 // names follow the framework's published member names

/// <summary>
/// One asset load that callers wait for. Pending until the load ends; then succeeded or failed. A cancelled
/// request counts as failed. Requesters stay listed after they were called.
/// </summary>
public class CacheRequest
{
    private readonly List<ObjectRequester> m_requesters = [];
    private bool m_complete;
    private bool m_success;

    public long createdTimestamp;

    public long lastRequestTimestamp;

    public bool persistent;

    public CacheRequest()
    {
    }

    /// <summary>A pending request with both time stamps at now.</summary>
    public CacheRequest(bool persistent)
    {
        this.persistent = persistent;
        createdTimestamp = TimeUtils.BinaryStamp();
        lastRequestTimestamp = createdTimestamp;
    }

    public bool DidSucceed() => m_complete && m_success;

    public bool DidFail() => m_complete && !m_success;

    /// <summary>Marks the request failed without calling anybody.</summary>
    public void Cancel()
    {
        m_complete = true;
        m_success = false;
    }

    public void AddRequester(ObjectCallback? callback, object? callbackData) =>
        m_requesters.Add(new ObjectRequester { callback = callback, callbackData = callbackData });

    /// <summary>Removes the last requester with the same callback and the very same data object.</summary>
    public bool RemoveRequester(ObjectCallback? callback, object? callbackData)
    {
        for (var i = m_requesters.Count - 1; i >= 0; i--)
        {
            var requester = m_requesters[i];
            if (requester.callback == callback && ReferenceEquals(requester.callbackData, callbackData))
            {
                m_requesters.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public bool HasRequester() => m_requesters.Count > 0;

    public void OnLoadSucceeded(string name, object? asset)
    {
        m_complete = true;
        m_success = true;
        CallRequesters(name, asset);
        // Asked first: a large load answers thousands of requests in a frame, and the line's arguments cost more than the check.
        if (Log.Asset.IsPrinting(LogLevel.Debug))
        {
            Log.Asset.Debug("Profile Asset Load {0}: {1}, Persistent={2}", name, TimeUtils.GetElapsedTimeFromBinary(createdTimestamp).TotalSeconds, persistent ? "True" : "False");
        }
    }

    public void OnLoadFailed(string name)
    {
        m_complete = true;
        m_success = false;
        CallRequesters(name, null);
    }

    // The list is re-read at every step: a callback may add or remove requesters.
    private void CallRequesters(string name, object? asset)
    {
        for (var i = 0; i < m_requesters.Count; i++)
        {
            var requester = m_requesters[i];
            if (!IsValid(requester.callback))
            {
                continue;
            }
            try
            {
                requester.callback!(name, asset, requester.callbackData);
            }
            catch (Exception error)
            {
                // One failing caller must not keep the others waiting.
                Log.System.Exception(error);
            }
        }
    }

    /// <summary>Whether the callback may be called: a callback bound to a destroyed component or scene object has
    /// no live target any more (an Error line says so).</summary>
    internal static bool IsValid(Delegate? callback)
    {
        if (callback?.Target is Component { IsDestroyed: true } or SceneObject { IsDestroyed: true })
        {
            Log.System.Error("Target for callback {0} is null.", callback.Method.Name);
            return false;
        }
        return GeneralUtils.IsCallbackValid(callback);
    }
}
