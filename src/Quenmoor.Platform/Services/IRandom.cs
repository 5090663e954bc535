namespace Quenmoor.Platform;

/// <summary>The draws a generator makes, so a test can script them; <see cref="SharedRandom"/> is the shared generator.</summary>
public interface IRandom
{
    /// <summary>A float in [0, 1], both ends included.</summary>
    float Value();

    /// <summary>min inclusive, max exclusive; min when the range is empty.</summary>
    int Range(int min, int maxExclusive);
}

/// <summary>The engine's one shared generator behind <see cref="IRandom"/>.</summary>
public sealed class SharedRandom : IRandom
{
    public static readonly SharedRandom Instance = new();

    private SharedRandom() { }

    public float Value() => Rng.Value;

    public int Range(int min, int maxExclusive) => Rng.Range(min, maxExclusive);
}
