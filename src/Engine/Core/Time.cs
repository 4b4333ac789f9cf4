namespace Menagerie.Engine;

/// <summary>
/// Frame and game time. Game time is scaled by <see cref="timeScale"/> (0 freezes it); inside a physics step
/// <see cref="deltaTime"/> is the fixed step, as game programmers expect.
/// </summary>
public static class Time
{
    /// <summary>The clock of one host.</summary>
    internal sealed class State
    {
        public float timeScale = 1f;
        public float maximumDeltaTime = 1f / 3f;
        public int maximumFixedStepsPerFrame = 3;
        public float fixedDeltaTime = 0.02f;
        public float unscaledDeltaTime, time, unscaledTime, fixedTime, frameDelta;
        public int frameCount;
        public bool inFixedTimeStep;
        public Func<DateTimeOffset> Clock = WallClock;
    }

    static State S => EngineState.Current.Time;

    /// <summary>The largest frame that game time will take in one go (real seconds).</summary>
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

    /// <summary>
    /// The most fixed steps one tick runs at time scale 1; a larger time scale allows that many times more, and a frame
    /// of several ticks that many per tick. Steps owed past the cap are dropped, so a slow frame never leaves a longer
    /// queue of steps to the next one.
    /// </summary>
    public static int maximumFixedStepsPerFrame { get => S.maximumFixedStepsPerFrame; set => S.maximumFixedStepsPerFrame = value; }

    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float unscaledDeltaTime { get => S.unscaledDeltaTime; internal set => S.unscaledDeltaTime = value; }
    public static float time { get => S.time; internal set => S.time = value; }
    public static float unscaledTime { get => S.unscaledTime; internal set => S.unscaledTime = value; }
    public static float fixedTime { get => S.fixedTime; internal set => S.fixedTime = value; }
    public static float realtimeSinceStartup => S.unscaledTime;
    /// <summary>Ticks run so far: a frame of several ticks (a faster game) counts each of them.</summary>
    public static int frameCount { get => S.frameCount; internal set => S.frameCount = value; }
    public static bool inFixedTimeStep { get => S.inFixedTimeStep; internal set => S.inFixedTimeStep = value; }

    public static float deltaTime
    {
        get
        {
            var s = S;
            return s.inFixedTimeStep ? s.fixedDeltaTime : s.frameDelta;
        }
        internal set => S.frameDelta = value;
    }

    public static float timeScale
    {
        get => S.timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be zero or positive.");
            S.timeScale = value;
        }
    }

    /// <summary>The wall clock; tests replace it to move days forward.</summary>
    public static Func<DateTimeOffset> Clock { get => S.Clock; set => S.Clock = value; }

    // The one sanctioned wall-clock read: calendar time for offline rewards and dated names, never a seed.
#pragma warning disable RS0030
    static DateTimeOffset WallClock() => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

    /// <summary>The current time as Unix seconds.</summary>
    public static long UnixSeconds => Clock().ToUnixTimeSeconds();

    internal static void Reset()
    {
        // The frame caps are settings, kept across hosts as before; the clock starts again.
        var s = S;
        s.timeScale = 1f;
        s.fixedDeltaTime = 0.02f;
        s.unscaledDeltaTime = 0f;
        s.frameDelta = 0f;
        s.time = 0f;
        s.unscaledTime = 0f;
        s.fixedTime = 0f;
        s.frameCount = 0;
        s.inFixedTimeStep = false;
        s.Clock = WallClock;
    }
}

/// <summary>The game's seeded random numbers: the same seed gives the same battle.</summary>
public static class GameRandom
{
    /// <summary>The random numbers of one host.</summary>
    internal sealed class State
    {
        public Random Rng = new(12345);
        public int Seed = 12345;
    }

    static Random Rng => EngineState.Current.Random.Rng;

    public static int CurrentSeed => EngineState.Current.Random.Seed;

    public static void Seed(int seed)
    {
        var s = EngineState.Current.Random;
        s.Seed = seed;
        s.Rng = new Random(seed);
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
        => maxExclusive <= minInclusive ? minInclusive : Rng.Next(minInclusive, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>A number from 0 to 1.</summary>
    public static float Value => (float)Rng.NextDouble();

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
