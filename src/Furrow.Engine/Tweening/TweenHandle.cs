namespace Furrow.Engine.Tweening;

/// <summary>
/// A lasting reference to one tween. Finished tweens are reused for new ones, so a plain
/// <see cref="Tween"/> reference must not be kept past its end; a handle knows when its tween is over.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? m_tween;
    private readonly int m_version;

    internal TweenHandle(Tween tween)
    {
        m_tween = tween;
        m_version = tween.Version;
    }

    /// <summary>The tween is still running (or waiting out its delay).</summary>
    public bool IsActive => m_tween is not null && m_tween.Version == m_version && m_tween.IsActive;

    /// <summary>Stops the tween if it still runs; see <see cref="Tween.Kill"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
        {
            m_tween!.Kill(complete);
        }
    }

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    public bool Equals(TweenHandle other) => ReferenceEquals(m_tween, other.m_tween) && m_version == other.m_version;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(m_tween, m_version);
}
