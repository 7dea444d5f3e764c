/*
 * Drives a crop model through child transforms found by name under "ModelPivot". Init looks them
 * up, records their scales and shrinks them to zero, so it has to run before ShowBud or Grow,
 * which do nothing without a model. Those two start scale tweens towards fractions of the recorded
 * scales, and Cut hides the model. PoolRelease puts the scales and visibility back, which the next
 * Init relies on when it records again. Separately, Update tilts the root transform each time it
 * runs, while growth only touches the children.
 */
using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Nerva.FX.Particles;
using Nerva.Tools.Pool;

/// <summary>
/// A pooled crop model that sprouts, grows its fruit and is cut with tweens, and leans away from the
/// nearest character as it passes.
/// </summary>
public class Plant : Poolable
{
    /// <summary>
    /// Compared with a squared distance in Update, so leaning starts about 1.73 units away (the
    /// square root of 3).
    /// </summary>
    private const float c_leanReach = 3f;

    private static readonly Vector3 s_cutOffset = new(0f, 1.5f, 0f);

    public string m_cutParticle = string.Empty;
    /// <summary>
    /// Divides the lean weight: a larger value leans less. At 8 the weight peaks at 3 / 8 = 0.375.
    /// </summary>
    public float m_moveFactor = 8f;

    private Transform? m_model;
    private Transform? m_fruits;
    private Transform? m_stem;
    private Transform? m_leaves;
    /// <summary>
    /// Scales as they stood at Init, keyed by transform: the stem and the direct children of Fruits
    /// and Leaves. The model pivot is not in it.
    /// </summary>
    private Dictionary<Transform, Vector3>? m_originalScales;
    private CharactersManager? m_characters;
    private ParticleManager? m_particles;

    public Transform? Model => m_model;

    public Transform? Fruits => m_fruits;

    public Transform? Leaves => m_leaves;

    private CharactersManager Characters => m_characters ??= CharactersManager.Require(Scene, this);

    private ParticleManager Particles => m_particles ??= ParticleManager.Require(Scene, this);

    public void Init()
    {
        m_model = Transform.Find("ModelPivot");
        if (m_model is null)
        {
            Scene.Log.Warning("[Plant] " + Name + " has no ModelPivot");
            return;
        }

        // The random turn goes on the pivot because Update overwrites the root's rotation.
        m_model.LocalRotation = MathUtil.Euler(0f, Scene.Random.Value * 180f, 0f);
        m_model.LocalScale = Vector3.One;
        m_fruits = m_model.Find("Fruits");
        m_leaves = m_model.Find("Leaves");
        m_stem = m_model.Find("Stem");

        // A fresh record each time; the dictionary itself is reused so that replanting allocates nothing.
        m_originalScales ??= [];
        m_originalScales.Clear();
        if (m_stem is not null)
        {
            m_originalScales[m_stem] = m_stem.LocalScale;
        }

        // Must come before the zeroing below, or zero would be recorded as the full size.
        Record(m_fruits);
        Record(m_leaves);

        ForEach(m_fruits, static t => t.LocalScale = Vector3.Zero);
        ForEach(m_leaves, static t => t.LocalScale = Vector3.Zero);
        m_model.LocalScale = Vector3.Zero;
    }

    public void ShowBud()
    {
        if (m_model is null)
        {
            return;
        }

        KillTweens();
        ForEach(m_fruits, static t => t.LocalScale = Vector3.Zero);
        if (m_leaves is not null)
        {
            for (var i = 0; i < m_leaves.ChildCount; i++)
            {
                var leaf = m_leaves.GetChild(i);
                leaf.LocalScale = Vector3.Zero;
                // Leaf and model scales multiply, so a bud's leaves end at 0.4 × 0.4 = 0.16 of
                // full size, within 2.5 seconds.
                leaf.ScaleTo(0.4f * OriginalScale(leaf), 2f).WithEase(Ease.Linear).WithDelay(Scene.Random.Range(0f, 0.5f));
            }
        }

        m_model.LocalScale = Vector3.Zero;
        m_model.ScaleTo(0.4f, 2f).WithEase(Ease.Linear);
    }

    public void Grow()
    {
        if (m_model is null)
        {
            return;
        }

        KillTweens();
        if (m_fruits is not null)
        {
            for (var i = 0; i < m_fruits.ChildCount; i++)
            {
                var fruit = m_fruits.GetChild(i);
                // Fruits grow from their current scale. The delay of at least 2 seconds lets the
                // model finish its 1.8 second growth first; the last fruit is done by 5.5 seconds.
                fruit.ScaleTo(OriginalScale(fruit), 3f).WithEase(Ease.Linear).WithDelay(2f + Scene.Random.Range(0f, 0.5f));
            }
        }

        if (m_leaves is not null)
        {
            for (var i = 0; i < m_leaves.ChildCount; i++)
            {
                var leaf = m_leaves.GetChild(i);
                leaf.LocalScale = Vector3.Zero;
                leaf.ScaleTo(OriginalScale(leaf), Scene.Random.Range(2f, 3f)).WithEase(Ease.Linear).WithDelay(Scene.Random.Range(0f, 0.5f));
            }
        }

        m_model.ScaleTo(1f, 1.8f).WithEase(Ease.Linear);
    }

    public void Cut()
    {
        KillTweens();
        // Stays hidden until PoolRelease switches it back on.
        m_model?.GameObject.SetActive(false);
        Particles.CreateParticle(m_cutParticle, Transform.Position + s_cutOffset, true);
    }

    public override void PoolRelease()
    {
        if (m_originalScales is not null)
        {
            // Running tweens have to stop first, or they would overwrite the scales restored
            // below.
            KillTweens();
            m_model?.GameObject.SetActive(true);
            foreach (var (t, s) in m_originalScales)
            {
                t.LocalScale = s;
            }
        }

        base.PoolRelease();
    }

    protected override void Update()
    {
        var manager = Characters;
        var position = Transform.Position;
        Character? nearest = null;
        var best = float.MaxValue;
        if (manager.Player is { } player)
        {
            nearest = player;
            best = Vector3.DistanceSquared(position, player.Transform.Position);
        }

        var workers = manager.Characters;
        for (var i = 0; i < workers.Count; i++)
        {
            var d2 = Vector3.DistanceSquared(position, workers[i].Transform.Position);
            // On a tie the earlier candidate stays, the player first of all.
            if (d2 < best)
            {
                best = d2;
                nearest = workers[i];
            }
        }

        if (nearest is null)
        {
            return;
        }

        var d = position - nearest.Transform.Position;
        // Beyond the reach q is capped at 3, so t is 0 and the plant stands upright. With a
        // character 1 unit away on level ground, t = (3 - 1) / 8 = 0.25, and the up vector, a
        // quarter of the way from vertical to d, tilts about 18 degrees away from the character.
        var q = MathF.Min(d.LengthSquared(), c_leanReach);
        var t = Math.Clamp((c_leanReach - q) / m_moveFactor, 0f, 1f);
        SetUp(Vector3.Lerp(Vector3.UnitY, d, t));
    }

    /// <summary>Turns the plant so that its up axis points along <paramref name="up"/> by the shortest arc.</summary>
    private void SetUp(Vector3 up)
    {
        var len = up.Length();
        // A vector this short has no usable direction, so the rotation is left as it is.
        if (len < 1e-6f)
        {
            return;
        }

        up /= len;
        var dot = Vector3.Dot(Vector3.UnitY, up);
        Quaternion rotation;
        // Near-parallel vectors have a cross product close to zero, which cannot be normalised
        // into an axis; both extremes are handled apart.
        if (dot > 0.999999f)
        {
            rotation = Quaternion.Identity;
        }
        else if (dot < -0.999999f)
        {
            rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        else
        {
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
            rotation = Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
        }

        if (Transform.Rotation != rotation)
        {
            Transform.Rotation = rotation;
        }
    }

    /// <summary>
    /// A child that was not recorded counts as full size at scale one.
    /// </summary>
    private Vector3 OriginalScale(Transform t) =>
        m_originalScales is not null && m_originalScales.TryGetValue(t, out var s) ? s : Vector3.One;

    private void Record(Transform? parent)
    {
        if (parent is null)
        {
            return;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            // Init creates the dictionary before calling this, hence the null-forgiving operator.
            m_originalScales![c] = c.LocalScale;
        }
    }

    /// <summary>
    /// Called before new tweens start, so that an earlier stage does not keep writing the same
    /// scales.
    /// </summary>
    private void KillTweens()
    {
        m_model?.KillTweens();
        ForEach(m_fruits, static t => t.KillTweens());
        ForEach(m_leaves, static t => t.KillTweens());
    }

    private static void ForEach(Transform? parent, Action<Transform> action)
    {
        if (parent is null)
        {
            return;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            action(parent.GetChild(i));
        }
    }
}
