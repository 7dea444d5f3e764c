using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;
using Furrow.Engine.Tweening;

/// <summary>
/// Base of everything that stands on the land: hidden at start-up, revealed with a staggered pop-up of
/// its parts, either with the tile under it or once every tile of its appear group is unlocked. Carries
/// the save id and the overridable save and load of the element's state.
/// </summary>
public class GroundElement : Behaviour
{
    private const string c_doShow = "DoShow";
    private const float c_partGrowTime = 0.25f;
    private const float c_partInterval = 0.15f;

    public bool m_autoRegisterTile = true;
    public List<GroundTile> m_appearGroup = [];

    protected Vector3 m_originalScale = Vector3.One;

    public bool AutoRegisterTile => m_autoRegisterTile;

    /// <summary>Revealed: the element's object is active.</summary>
    public bool Active => GameObject.ActiveSelf;

    /// <summary>Records the normal scale, then hides the element (scale zero, object inactive).</summary>
    public virtual void Init()
    {
        m_originalScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        GameObject.SetActive(false);
    }

    /// <summary>Reveals a hidden element; with <paramref name="animate"/> its parts pop up one after another.</summary>
    public virtual void Show(bool animate)
    {
        if (GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(true);
        Transform.LocalScale = m_originalScale;
        if (animate)
        {
            StartSequence(c_doShow, DoShow());
        }
    }

    /// <summary>Shows the element when its whole appear group is unlocked (an empty group always is).</summary>
    public virtual void RefreshManualUnlock(bool animate)
    {
        foreach (var tile in m_appearGroup)
        {
            if (tile is null || !tile.Unlocked)
            {
                return;
            }
        }

        Show(animate);
    }

    /// <summary>Shrinks the element to nothing; its object stays active.</summary>
    public virtual void Hide(bool animate)
    {
        if (animate)
        {
            Transform.ScaleTo(Vector3.Zero, c_partGrowTime).WithEase(Ease.InBack);
        }
        else
        {
            Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>The transform whose direct children pop up one by one.</summary>
    public virtual Transform GetAppearRoot() => Transform;

    /// <summary>
    /// The squared distance of the element from the world origin as text: elements must not move between a
    /// save and the next restore, and elements at the same distance share the id.
    /// </summary>
    public string SaveID() => Transform.Position.LengthSquared().ToString(CultureInfo.InvariantCulture);

    /// <summary>The element's state as one text without ':' or line feeds; empty when it keeps none.</summary>
    public virtual string SaveData() => string.Empty;

    /// <summary>Receives the text that <see cref="SaveData"/> gave at the last save.</summary>
    public virtual void LoadData(string savedData)
    {
    }

    private IEnumerator DoShow()
    {
        var root = GetAppearRoot();
        var count = root.ChildCount;
        var scales = new Vector3[count];
        var parts = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            parts[i] = root.GetChild(i);
            scales[i] = parts[i].LocalScale;
            parts[i].LocalScale = Vector3.Zero;
        }

        for (var i = 0; i < count; i++)
        {
            parts[i].ScaleTo(scales[i], c_partGrowTime).WithEase(Ease.OutBack);
            yield return Wait.Seconds(c_partInterval);
        }
    }
}
