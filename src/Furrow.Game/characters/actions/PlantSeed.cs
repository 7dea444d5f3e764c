/*
 * Moves a pooled seed through one flight: Throw places and launches it, a timer starts the shrink,
 * and the end of the shrink hands it back to the pool. PoolRelease undoes what the flight changed,
 * so the next Throw starts from normal scale with no timer or tween pending.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Physics;
using Furrow.Engine.Tweening;
using Nerva.Tools.Pool;

/// <summary>A thrown seed: decoration only, it flies, falls, shrinks away and returns to the pool.</summary>
public class PlantSeed : Dropable
{
    private const string c_clean = "Clean";

    private Rigidbody? m_rb;
    private Action? m_clean;
    private Action? m_backToPool;

    // Bound when the seed is made, not at its first throw: a pool's spare seeds are first thrown in play.
    protected override void Awake()
    {
        base.Awake();
        m_clean = Clean;
        m_backToPool = BackToPool;
    }

    public void Throw(Vector3 position, Vector3 direction, float angle, float strength, bool special)
    {
        m_rb ??= GetComponent<Rigidbody>();
        if (m_rb is not null)
        {
            m_rb.IsKinematic = false;
        }

        Transform.Position = position;
        // The angle turns the direction about the vertical axis, spreading seeds sideways.
        var launch = Vector3.Transform(direction, MathUtil.Euler(0f, angle, 0f));
        if (special)
        {
            Transform.LocalScale = new Vector3(2f);
            strength *= 2f;
        }

        // Normalizing a zero vector would give NaN, so such a seed simply drops.
        if (launch.LengthSquared() > 0f)
        {
            m_rb?.AddForce(Vector3.Normalize(launch) * strength, ForceMode.VelocityChange);
        }

        // With the one-second shrink, a seed lasts about 4 to 6 seconds.
        Schedule(c_clean, m_clean ??= Clean, Scene.Random.Range(3f, 5f));
    }

    public override void PoolInit()
    {
        base.PoolInit();
        m_rb ??= GetComponent<Rigidbody>();
    }

    public override void PoolRelease()
    {
        m_rb ??= GetComponent<Rigidbody>();
        if (m_rb is not null)
        {
            m_rb.IsKinematic = true;
            m_rb.Stop();
        }

        CancelScheduled(c_clean);
        // Tweens end before the scale is reset, otherwise a running shrink would overwrite it.
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
        base.PoolRelease();
    }

    private void Clean() =>
        Transform.ScaleTo(0f, 1f).WithEase(Ease.OutQuad).OnComplete(m_backToPool ??= BackToPool);

    private void BackToPool() => Pool.In(Scene)?.PoolObject(this);
}
