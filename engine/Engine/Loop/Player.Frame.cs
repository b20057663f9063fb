using System.Diagnostics;
using Tidepool.Engine.Loop;

namespace Tidepool.Engine;

/// <summary>
/// The frame loop. One frame: advance time; poll input (and report window focus and minimising as focus and
/// pause changes); apply finished scene loads; run pending starts;
/// fixed steps; per-frame updates; tweens; resume routines (next-frame, timed, finished wait objects); late updates;
/// render (the cameras' 3-D views); the interface pass (pointer routing, then canvases); resume end-of-frame
/// routines; destroy what was marked; save changed stored preferences. Quitting runs the quit callbacks, then
/// disable and destroy callbacks.
/// </summary>
public sealed partial class Player
{
    /// <summary>At most this many fixed steps run in one frame; a bigger backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 5;

    private double _fixedAccumulator;
    private bool _hasFocus = true;
    private bool _paused;

    /// <summary>Raised after a frame was drawn, with the frame still current.</summary>
    public event Action? FrameDrawn;

    /// <summary>Raised once when the quit sequence begins, before any quit callback.</summary>
    public event Action? Quitting;

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (HasQuit)
        {
            return;
        }
        Application.IsPlaying = true;
        Time.BeginFrame();
        Backend.PollInput(Input);
        ReportWindowChanges();
        ApplyFinishedSceneLoads();
        Lifecycle.RunPendingStarts();
        RunFixedSteps();
        Lifecycle.Updates.Run(Log);
        Tweens.Update();
        Routines.ResumeFrameWaits();
        Lifecycle.LateUpdates.Run(Log);
        var renderer = Backend.BeginFrame();
        renderer.Clear(ClearColor);
        Rendering.RunPass(renderer);
        Interface.RunPass(renderer, Input);
        Backend.EndFrame();
        FrameDrawn?.Invoke();
        Routines.ResumeEndOfFrame();
        Lifecycle.DestroyMarked();
        if (Preferences.IsDirty)
        {
            SavePreferences();
        }
        if (Application.QuitRequested || Backend.QuitRequested)
        {
            Quit();
        }
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !HasQuit; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !HasQuit; i++)
        {
            RunFrame();
            if (condition())
            {
                return true;
            }
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the application quits or <paramref name="keepGoing"/> says stop, pacing to the target
    /// frame rate (except a headless player on stepped time, and a player set up unpaced, which run flat out). The
    /// idle time between paced frames resumes routines whose wait objects finish meanwhile.
    /// </summary>
    public void Run(Func<bool>? keepGoing = null)
    {
        var unpaced = Setup.Unpaced || (Time.Source is SteppedTimeSource && Backend is HeadlessBackend);
        var next = Stopwatch.GetTimestamp();
        while (!HasQuit && (keepGoing?.Invoke() ?? true))
        {
            RunFrame();
            // Read every frame: the game may change the rate while it runs.
            var rate = TargetFrameRate;
            if (unpaced || rate <= 0)
            {
                continue;
            }
            next += Stopwatch.Frequency / rate;
            var wait = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), next);
            if (wait > TimeSpan.Zero)
            {
                Routines.IdleFor(wait);
            }
            else
            {
                // Far behind: start counting again from now rather than rushing frames.
                next = Stopwatch.GetTimestamp();
            }
        }
    }

    /// <summary>Runs the quit sequence now: quit callbacks, then disable and destroy of every object.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }
        HasQuit = true;
        Quitting?.Invoke();
        Lifecycle.NotifyQuit(Scenes.AllRoots().ToArray());
        foreach (var root in Scenes.AllRoots().ToArray())
        {
            Lifecycle.DestroyNow(root);
        }
        Application.IsPlaying = false;
        SavePreferences();
    }

    /// <summary>Tells every live component that the window gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus) => Lifecycle.NotifyFocus(Scenes.AllRoots().ToArray(), hasFocus);

    /// <summary>Tells every live component that the application paused or resumed.</summary>
    public void NotifyPause(bool paused) => Lifecycle.NotifyPause(Scenes.AllRoots().ToArray(), paused);

    private void ReportWindowChanges()
    {
        if (Backend.HasFocus != _hasFocus)
        {
            _hasFocus = !_hasFocus;
            NotifyFocus(_hasFocus);
        }
        if (Backend.IsMinimized != _paused)
        {
            _paused = !_paused;
            NotifyPause(_paused);
        }
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0)
        {
            return;
        }
        _fixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccumulator >= step && steps < MaxFixedStepsPerFrame)
        {
            Time.FixedTime += step;
            Lifecycle.FixedUpdates.Run(Log);
            _fixedAccumulator -= step;
            steps++;
        }
        if (_fixedAccumulator >= step)
        {
            _fixedAccumulator = 0;
        }
    }

    private void SavePreferences()
    {
        try
        {
            Preferences.Save();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored preferences could not be saved: {error.Message}");
        }
    }

    private void ApplyFinishedSceneLoads() => Scenes.ApplyFinishedLoads();
}
