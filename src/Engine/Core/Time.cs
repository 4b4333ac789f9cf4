namespace Menagerie.Engine;

/// <summary>
/// Frame and game time. Game time is scaled by <see cref="timeScale"/> (0 freezes it); inside a physics step
/// <see cref="deltaTime"/> is the fixed step, as game programmers expect.
/// </summary>
public static class Time
{
    static float _timeScale = 1f;

    /// <summary>The largest frame that game time will take in one go (real seconds).</summary>
    public static float maximumDeltaTime = 1f / 3f;

    /// <summary>
    /// The most fixed steps one tick runs at time scale 1; a larger time scale allows that many times more, and a frame
    /// of several ticks that many per tick. Steps owed past the cap are dropped, so a slow frame never leaves a longer
    /// queue of steps to the next one.
    /// </summary>
    public static int maximumFixedStepsPerFrame = 3;

    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float unscaledDeltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float realtimeSinceStartup => unscaledTime;
    /// <summary>Ticks run so far: a frame of several ticks (a faster game) counts each of them.</summary>
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    static float _frameDelta;
    public static float deltaTime
    {
        get => inFixedTimeStep ? fixedDeltaTime : _frameDelta;
        internal set => _frameDelta = value;
    }

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>The wall clock; tests replace it to move days forward.</summary>
    public static Func<DateTimeOffset> Clock { get; set; } = WallClock;

    // The one sanctioned wall-clock read: calendar time for offline rewards and dated names, never a seed.
#pragma warning disable RS0030
    static DateTimeOffset WallClock() => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

    /// <summary>The current time as Unix seconds.</summary>
    public static long UnixSeconds => Clock().ToUnixTimeSeconds();

    internal static void Reset()
    {
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        unscaledDeltaTime = 0f;
        _frameDelta = 0f;
        time = 0f;
        unscaledTime = 0f;
        fixedTime = 0f;
        frameCount = 0;
        inFixedTimeStep = false;
        Clock = WallClock;
    }
}

/// <summary>The game's seeded random numbers: the same seed gives the same battle.</summary>
public static class GameRandom
{
    static Random _rng = new(12345);

    public static int CurrentSeed { get; private set; } = 12345;

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        _rng = new Random(seed);
    }

    /// <summary>
    /// A hash of a text that is the same in every run (FNV-1a), for seeding from a name; a string's own hash code
    /// differs in every process.
    /// </summary>
    public static int StableHash(string text)
    {
        var h = 2166136261u;
        foreach (var c in text)
        {
            h = (h ^ c) * 16777619u;
        }
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _rng.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (float)_rng.NextDouble() * (max - min);

    /// <summary>A number from 0 to 1.</summary>
    public static float Value => (float)_rng.NextDouble();

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
