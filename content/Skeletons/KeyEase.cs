namespace Brindlewick.Content;

/// <summary>How an authored animation key moves on to the next one, as written into the skeleton file's "curve".</summary>
public enum KeyEase
{
    /// <summary>At a constant rate (the file's default, written as nothing).</summary>
    Linear,

    /// <summary>Slow out of the key and slow into the next: the Bezier [0.42, 0, 0.58, 1].</summary>
    Smooth,

    /// <summary>Fast out of the key, slow into the next: [0.2, 0.8, 0.4, 1].</summary>
    Out,

    /// <summary>Slow out of the key, fast into the next: [0.6, 0, 0.8, 0.2].</summary>
    In,

    /// <summary>Holding the key's value until the next key.</summary>
    Stepped,
}
