namespace Roomcraft.Engine;

/// <summary>Where a layer of an animator is: its state, and how far into it.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, bool loop, float speed)
    {
        ShortNameHash = shortNameHash;
        FullPathHash = fullPathHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    /// <summary>Hash of the state's name (<see cref="Animator.StringToHash"/>); 0 when there is no state.</summary>
    public int ShortNameHash { get; }

    /// <inheritdoc cref="ShortNameHash"/>
    public int shortNameHash => ShortNameHash;

    /// <summary>Hash of "LayerName.StateName".</summary>
    public int FullPathHash { get; }

    /// <summary>Loops played so far: 0.5 is half-way through the first, and it keeps growing past 1.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds one loop of the state takes at its own speed.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The state's own speed (the animator's speed multiplies it).</summary>
    public float Speed { get; }

    /// <summary>Whether the state is called <paramref name="name"/> (its name, or "LayerName.StateName").</summary>
    public bool IsName(string name)
    {
        if (ShortNameHash == 0 && FullPathHash == 0) return false;
        int hash = Animator.StringToHash(name);
        return hash == ShortNameHash || hash == FullPathHash;
    }
}
