using Kelvaris.Engine.Tasks;
using Kelvaris.Engine.Time;

namespace Kelvaris.Engine.Runtime;

/// <summary>
/// An asynchronous scene load. <see cref="Progress"/> rises from 0 to 0.9 while the scene prepares, stays at 0.9 for one
/// frame, and the scene is then activated: <see cref="IsDone"/> true and progress 1. A task may yield the operation to wait for it.
/// </summary>
public sealed class SceneLoadOperation : IFrameWait
{
    public const float PreparedProgress = 0.9f;

    private readonly SceneDefinition _scene;
    private Task? _preparing;
    private float _prepareProgress;
    private bool _prepared;

    internal SceneLoadOperation(SceneDefinition scene)
    {
        _scene = scene;
    }

    public string SceneName => _scene.Name;

    public float Progress { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Whether the load ended with the scene built (false when its preparation or build failed).</summary>
    public bool Succeeded { get; private set; }

    /// <summary>Raised on the main thread when the load ends.</summary>
    public event Action<SceneLoadOperation>? Completed;

    void IFrameWait.Begin(FrameClock clock)
    {
    }

    bool IFrameWait.IsFinished(FrameClock clock) => IsDone;

    internal void BeginPreparing()
    {
        if (_scene.Prepare is null)
            return;
        try
        {
            _preparing = _scene.Prepare(new DirectProgress(v => Volatile.Write(ref _prepareProgress, Math.Clamp(v, 0f, 1f))));
        }
        catch (Exception ex)
        {
            _preparing = Task.FromException(ex);
        }
    }

    /// <summary>One frame's step; returns true once the operation has ended.</summary>
    internal bool Advance(SceneManager scenes)
    {
        if (IsDone)
            return true;
        if (_preparing is { IsCompleted: false })
        {
            Progress = Volatile.Read(ref _prepareProgress) * PreparedProgress;
            return false;
        }

        if (_preparing is { IsCompletedSuccessfully: false })
        {
            scenes.Logger.Error($"Scene '{SceneName}' failed to prepare: {_preparing.Exception?.GetBaseException()}");
            Finish(scenes, succeeded: false);
            return true;
        }

        if (!_prepared)
        {
            Progress = PreparedProgress;
            _prepared = true;
            return false;
        }

        Finish(scenes, succeeded: scenes.Activate(_scene));
        return true;
    }

    private void Finish(SceneManager scenes, bool succeeded)
    {
        Succeeded = succeeded;
        Progress = succeeded ? 1f : Progress;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception ex)
        {
            scenes.Logger.Error($"Completion of the load of scene '{SceneName}' failed: {ex}");
        }
    }

    /// <summary>Reports straight to a callback (no synchronization context hop: the value is read by the frame loop).</summary>
    private sealed class DirectProgress(Action<float> report) : IProgress<float>
    {
        public void Report(float value) => report(value);
    }
}
