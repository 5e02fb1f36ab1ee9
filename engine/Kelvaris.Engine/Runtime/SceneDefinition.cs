namespace Kelvaris.Engine.Runtime;

/// <summary>
/// A scene registered by name. <see cref="Build"/> creates its objects on the main thread when it becomes active;
/// the optional <see cref="Prepare"/> runs first during an asynchronous load (off the frame, reporting 0..1) to load
/// what the scene needs.
/// </summary>
public sealed record SceneDefinition(string Name, Action<Scene> Build, Func<IProgress<float>, Task>? Prepare = null);
