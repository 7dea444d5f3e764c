/*
 * Gives land elements their hidden start, their appearance and their save hooks. Init must run
 * before Show: it remembers the authored scale, then shrinks and deactivates the object. Show
 * reactivates it at that scale and can let the children pop in one after another through DoShow.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;
using Furrow.Engine.Tweening;

/// <summary>Base of everything that stands on the land (stand-in).</summary>
public class GroundElement : Behaviour
{
    public bool m_autoRegisterTile = true;
    public List<GroundTile> m_appearGroup = [];
    protected Vector3 m_originalScale = Vector3.One;

    public bool AutoRegisterTile => m_autoRegisterTile;

    public bool Active => GameObject.ActiveSelf;

    public virtual void Init()
    {
        // Read the scale before zeroing it; this is the value Show restores.
        m_originalScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(false);
    }

    public virtual void Show(bool animate)
    {
        // An element that is already active is left alone, so repeated calls do not replay the
        // animation.
        if (GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(true);
        Transform.LocalScale = m_originalScale;
        if (animate)
        {
            StartSequence("DoShow", DoShow());
        }
    }

    public virtual void RefreshManualUnlock(bool animate) => Show(animate);

    public virtual void Hide(bool animate) => Transform.LocalScale = Vector3.Zero;

    public virtual Transform GetAppearRoot() => Transform;

    public virtual string SaveData() => string.Empty;

    public virtual void LoadData(string savedData)
    {
    }

    /// <summary>
    /// The id is the squared distance from the world origin, so (3, 0, 4) gives "25" and moving the
    /// element changes its id. The invariant culture keeps the decimal separator the same on every
    /// device.
    /// </summary>
    public string SaveID() => Transform.Position.LengthSquared().ToString(CultureInfo.InvariantCulture);

    private IEnumerator DoShow()
    {
        var root = GetAppearRoot();
        var children = new List<(Transform T, Vector3 S)>();
        // All children are shrunk before the first wait, so none is seen at full size ahead of its
        // turn.
        for (var i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            children.Add((c, c.LocalScale));
            c.LocalScale = Vector3.Zero;
        }

        foreach (var (t, s) in children)
        {
            t.ScaleTo(s, 0.25f).WithEase(Ease.OutBack);
            // The next child starts after 0.15 s while a tween takes 0.25 s, so neighbouring pops
            // overlap.
            yield return Wait.Seconds(0.15f);
        }
    }
}
