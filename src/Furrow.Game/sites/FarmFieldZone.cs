using System.Numerics;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Nerva.Tools.Pool;

/// <summary>
/// One cell of a farm field: its step in the cycle, the plant growing on it and its soil colour. Steps
/// applied by characters are reported to the owning field; a harvest drops the crop as collectibles.
/// </summary>
public class FarmFieldZone : Behaviour
{
    private const float c_colorDuration = 5f;

    private static readonly Vector3 s_dropOffset = new(0f, 2f, 2f);

    private MeshRenderer? m_renderer;
    private MaterialPropertyBlock m_block = new();
    private FarmFieldElement? m_owner;
    private Plant? m_plant;
    private string m_culture = string.Empty;
    private Color m_red;
    private ActionList m_currentState;

    // The soil's own colour: the block's tint (white, or the watered red) is laid over it, as a tint
    // over the soil's texture would be.
    private Color m_soil = Color.White;
    private Color m_tint = Color.White;
    private Color m_pendingTint;
    private bool m_colorPending;
    private PlantsManager? m_plants;
    private Pool? m_pool;

    public ActionList State => m_currentState;

    public Plant? CurrentPlant => m_plant;

    public FarmFieldElement? Owner => m_owner;

    private PlantsManager Plants => m_plants ??= PlantsManager.Require(Scene, this);

    private Pool Pool => m_pool ??= Pool.Require(Scene, this);

    /// <summary>The tint over the soil: white when dry, the watered red, or on its way between them.</summary>
    public Color Tint => m_tint;

    public void Init(string culture)
    {
        m_block = new MaterialPropertyBlock();
        m_tint = Color.White;
        m_block.SetColor(MeshRenderer.BaseColorProperty, Color.White);
        m_renderer = GetComponent<MeshRenderer>();
        m_soil = m_renderer?.Color ?? Color.White;
        m_currentState = ActionList.None;
        m_culture = culture;
        m_red = new Color(238f / 255f, 153f / 255f, 71f / 255f, 1f);

        // The field turns every other zone a quarter; its furrows turn back, so they form rows.
        if (Transform.Find("Furrows") is { } furrows)
        {
            furrows.LocalRotation = Quaternion.Inverse(Transform.LocalRotation);
        }
    }

    public void SetOwner(FarmFieldElement owner) => m_owner = owner;

    public void SetState(ActionList action, bool notify, Character? character)
    {
        if (action == m_currentState)
        {
            return;
        }

        m_currentState = action;
        switch (action)
        {
            case ActionList.Mow:
                AddPlant();
                m_plant?.Cut();
                DropResources(character);
                ClearPlant();
                Whitten();
                break;
            case ActionList.Water:
                AddPlant();
                m_plant?.Grow();
                Redden();
                break;
            case ActionList.Seed:
                AddPlant();
                m_plant?.ShowBud();
                break;
        }

        if (notify)
        {
            m_owner?.OnZoneStateChanged(m_currentState);
        }
    }

    public void ResetZone()
    {
        ClearPlant();
        m_currentState = ActionList.None;
    }

    public void Redden() => StartColor(m_red);

    public void Whitten() => StartColor(Color.White);

    protected override void OnEnable()
    {
        if (m_colorPending)
        {
            m_colorPending = false;
            StartColor(m_pendingTint);
        }
    }

    private void StartColor(Color target)
    {
        // A zone of a field that is not shown yet (bought next to a grown field) fades once it appears.
        if (!GameObject.ActiveInHierarchy)
        {
            m_pendingTint = target;
            m_colorPending = true;
            return;
        }

        m_colorPending = false;

        // A pooled tween keyed on the zone: a field's 25 to 72 zones all change colour at each step of
        // its cycle, so the fade must not allocate (an iterator and a sequence each time did).
        this.KillTweens();
        Tween.To(this, static z => ((FarmFieldZone)z).m_tint, static (z, c) => ((FarmFieldZone)z).ApplyTint(c), target, c_colorDuration)
            .WithEase(Ease.Linear);
    }

    private void ApplyTint(Color tint)
    {
        m_tint = tint;
        m_block.SetColor(MeshRenderer.BaseColorProperty, Multiply(m_soil, m_tint));
        m_renderer?.SetPropertyBlock(m_block);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void AddPlant()
    {
        if (m_plant is not null)
        {
            return;
        }

        m_plant = Plants.GetPlantFromCulture(m_culture);
        if (m_plant is null)
        {
            Scene.Log.Warning("[FarmFieldZone] No plant for the culture \"" + m_culture + "\"");
            return;
        }

        m_plant.Transform.Position = Transform.Position;
        m_plant.Init();
    }

    private void ClearPlant()
    {
        if (m_plant is null)
        {
            return;
        }

        Pool.PoolObject(m_plant);
        m_plant = null;
    }

    private void DropResources(Character? character)
    {
        var manager = Plants;
        var n = manager.GetYieldFromCulture(m_culture);
        for (var i = 0; i < n; i++)
        {
            var collectible = manager.GetResourceFromCulture(m_culture);
            if (collectible is null)
            {
                Scene.Log.Warning("[FarmFieldZone] No collectible for the culture \"" + m_culture + "\"");
                return;
            }

            collectible.Drop(Transform.Position + s_dropOffset, 1f);
            if (character is not null)
            {
                collectible.AutoMoveToPlayer(character, 1f);
            }
        }
    }
}
