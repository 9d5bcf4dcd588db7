namespace Vestra.Game.Platform;

/// <summary>
/// The short sounds the interface asks for, by what happened (never by file). Each host maps a cue to
/// its own sound; the names are also the sound files' names in the desktop's assets.
/// </summary>
public enum SoundCue
{
    /// <summary>A button was pressed.</summary>
    Press,
    /// <summary>An order was opened.</summary>
    OrderOpened,
    /// <summary>An order or option was closed with a profit.</summary>
    ClosedProfit,
    /// <summary>An order or option was closed with a loss.</summary>
    ClosedLoss,
    /// <summary>An option was placed.</summary>
    OptionPlaced,
    /// <summary>A day passed.</summary>
    DayTurn,
    /// <summary>A news began that moves a product the player holds.</summary>
    HeldNews,
    /// <summary>A new mission is offered.</summary>
    MissionOffered,
    /// <summary>A mission was graded.</summary>
    MissionGraded,
    /// <summary>The player reached a new level.</summary>
    LevelReached,
    /// <summary>A reward was revealed (the daily bonus, an advert's reward).</summary>
    RewardRevealed,
    /// <summary>The day cannot turn (no money, a mission to close).</summary>
    Blocker,
}

/// <summary>How loud the sounds play (0 to 1 each) and whether the background loop plays.</summary>
public readonly record struct SoundLevels(float Master, float Cues, float Background, bool Muted, bool BackgroundOn)
{
    /// <summary>What a new player hears: the cues at a moderate level, the background loop off.</summary>
    public static readonly SoundLevels Default = new(0.8f, 0.7f, 0.4f, false, false);

    /// <summary>The volume a cue plays at (0 when muted).</summary>
    public float CueVolume => Muted ? 0f : Clamp(Master) * Clamp(Cues);

    /// <summary>The volume the background loop plays at (0 when muted or off).</summary>
    public float BackgroundVolume => Muted || !BackgroundOn ? 0f : Clamp(Master) * Clamp(Background);

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}

/// <summary>
/// Plays the interface's sounds. Every call returns at once and never fails: a host without an audio
/// device plays nothing.
/// </summary>
public interface ISoundPlayer
{
    /// <summary>Plays <paramref name="cue"/> once at the current cue volume.</summary>
    void Play(SoundCue cue);

    /// <summary>Takes new volumes; starts or stops the background loop to match.</summary>
    void Apply(SoundLevels levels);

    /// <summary>Holds every sound while the window is minimised, and lets it go again.</summary>
    void SetPaused(bool paused);
}

/// <summary>Plays nothing.</summary>
public sealed class NoSound : ISoundPlayer
{
    public static readonly NoSound Instance = new();

    private NoSound() { }

    public void Play(SoundCue cue) { }

    public void Apply(SoundLevels levels) { }

    public void SetPaused(bool paused) { }
}

/// <summary>Keeps every cue asked for, in order, and the last levels and pause state: for tests.</summary>
public sealed class RecordingSoundPlayer : ISoundPlayer
{
    private readonly List<SoundCue> _played = new();

    public IReadOnlyList<SoundCue> Played => _played;

    public SoundLevels Levels { get; private set; } = SoundLevels.Default;

    public bool Paused { get; private set; }

    public void Play(SoundCue cue) => _played.Add(cue);

    public void Apply(SoundLevels levels) => Levels = levels;

    public void SetPaused(bool paused) => Paused = paused;

    public void Clear() => _played.Clear();
}
