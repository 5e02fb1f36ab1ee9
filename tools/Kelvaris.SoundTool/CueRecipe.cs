namespace Kelvaris.SoundTool;

/// <summary>One sound of the catalog: its id, its recipe and variant count, and the cue's settings.</summary>
public sealed record CueRecipe(
    string Id,
    Func<int, Buffer> Recipe,
    int Variants,
    float Volume,
    float PitchJitter = 0.05f,
    int MaxVoices = 3,
    float MinInterval = 0.04f,
    int Priority = 128,
    string Bus = "Sfx",
    bool Spatial = false);
