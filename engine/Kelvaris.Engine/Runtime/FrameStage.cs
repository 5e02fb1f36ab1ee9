namespace Kelvaris.Engine.Runtime;

/// <summary>The stages of one frame, in the order they run (ENGINE.md).</summary>
public enum FrameStage
{
    /// <summary>Input is read: pointer, keys, UI pointer events.</summary>
    Input,

    /// <summary>Components start and update.</summary>
    Update,

    /// <summary>Main-thread completions are delivered, scene loads advance and tasks resume.</summary>
    Tasks,

    /// <summary>Components' late updates: after every update and task of the frame.</summary>
    LateUpdate,

    /// <summary>The UI lays itself out.</summary>
    UiLayout,

    /// <summary>The draw lists are built from the scene.</summary>
    DrawList,

    /// <summary>The platform renders the draw lists and the UI.</summary>
    Render,
}
