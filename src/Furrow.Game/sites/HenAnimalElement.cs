using System.Numerics;

/// <summary>A hen: it wanders around its spot and lays its goods wherever it stands.</summary>
public class HenAnimalElement : CooldownDropElement
{
    protected HenAnimator? m_hen;

    public HenAnimator? Hen => m_hen;

    public override void Init()
    {
        m_hen = GameObject.GetComponentInChildren<HenAnimator>(includeInactive: true);
        base.Init();
    }

    public override void Show(bool animate)
    {
        // The hen starts wandering once, with its first reveal.
        var wasShown = Active;
        base.Show(animate);
        if (!wasShown)
        {
            m_hen?.Init();
        }
    }

    public override Vector3 DropPosition() => m_hen?.Transform.Position ?? Transform.Position;

    public override void RefreshVisual()
    {
    }
}
