namespace Menagerie.Engine;

/// <summary>A value drawn anew for each particle between two bounds (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    internal float Pick(ref EffectRandom rng) => Min == Max ? Min : Min + (Max - Min) * rng.NextFloat();
}

/// <summary>A colour drawn for each particle between two colours (equal colours give a constant).</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    internal Color Pick(ref EffectRandom rng) => A == B ? A : Color.Lerp(A, B, rng.NextFloat());
}

/// <summary>How an effect mixes with what lies behind it.</summary>
public enum EffectBlend
{
    /// <summary>Covers by its alpha (smoke, dust).</summary>
    Alpha,
    /// <summary>Adds light (flashes, sparks, glows).</summary>
    Additive,
}

/// <summary>
/// Effects' own random numbers: cheap, allocation-free, and apart from the game's seeded stream, so showing an
/// effect never changes a battle.
/// </summary>
internal struct EffectRandom
{
    uint _state;

    public EffectRandom(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }

    public uint NextUInt()
    {
        // xorshift32
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>0 (included) to 1 (excluded).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public Vector3 OnUnitSphere()
    {
        var z = Range(-1f, 1f);
        var a = Range(0f, MathF.Tau);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
