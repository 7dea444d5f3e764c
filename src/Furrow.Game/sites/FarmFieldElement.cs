using System.Globalization;
using System.Numerics;
using Furrow.Engine.Diagnostics;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Nerva.UI;

/// <summary>
/// A field that grows one crop on a square grid of zones through a roll of steps (by default sow, water,
/// harvest). Each step completes once enough zones report it; touching fields merge into one group.
/// The element's saved state is the step index.
/// </summary>
public class FarmFieldElement : ActionZoneElement, IMergeableField
{
    private const string c_gameViewId = "game";

    public ActionList[] m_actionsRoll = [ActionList.Seed, ActionList.Water, ActionList.Mow];
    public float[] m_autoCompleteRatios = [0.9f, 0.9f, 1f];
    public string m_culture = string.Empty;
    public List<FarmFieldElement?>? m_fieldGroup = [];
    public GameObject? m_zoneTemplate;
    public int m_zonesPerSide = 5;
    public bool m_zonesStripesFlipped;
    public float m_showPictoDistance = 10f;
    public bool Merged { get; set; }

    private int m_currentActionIndex;
    private List<FarmFieldZone> m_zones = [];
    private Transform? m_zonesRoot;
    private CompoundTriggerGroup? m_trigger;
    private FieldPicto? m_picto;
    private UIManager? m_ui;
    private int m_zonesReady;
    private bool m_playerIsInsideField;
    private Action<Collider>? m_enterHandler;
    private Action<Collider>? m_exitHandler;
    private FarmFieldElement? m_mergedInto;

    public IReadOnlyList<FarmFieldZone> Zones => m_zones;

    public FieldPicto? Picto => m_picto;

    private UIManager Ui => m_ui ??= UIManager.Require(Scene, this);

    public int CurrentActionIndex => m_currentActionIndex;

    public string Culture => m_culture;

    public int ZonesReady => m_zonesReady;

    /// <summary>The step a character entering now is offered.</summary>
    public ActionList CurrentAction => m_actionsRoll[m_currentActionIndex];

    public bool PlayerIsInside => m_playerIsInsideField;

    public override void Init()
    {
        base.Init();
        m_zonesRoot = Transform.Find("Zones");
        if (m_zonesRoot?.GameObject.GetComponent<MeshRenderer>() is { } areaRenderer)
        {
            areaRenderer.Enabled = false;
        }

        m_trigger = GetComponent<CompoundTriggerGroup>();
        if (m_trigger is not null)
        {
            m_enterHandler = OnZoneTriggerEnter;
            m_exitHandler = OnZoneTriggerExit;
            m_trigger.OnGroupTriggerEnter += m_enterHandler;
            m_trigger.OnGroupTriggerExit += m_exitHandler;
        }

        m_picto = GameObject.GetComponentInChildren<FieldPicto>(includeInactive: true);
        m_zones = [];
        m_playerIsInsideField = false;

        BuildZones();

        m_currentActionIndex = 0;
        if (m_fieldGroup is not null)
        {
            foreach (var neighbour in m_fieldGroup.ToArray())
            {
                neighbour?.RegisterConnectedField(this);
            }
        }

        m_zonesReady = 0;
        m_picto?.Init(m_culture);
    }

    public override void Show(bool animate)
    {
        if (animate)
        {
            MergeOtherFieldsZones();
            Schedule("DelayBaseshow", () => base.Show(true), 0.25f);
        }
        else
        {
            base.Show(false);
        }
    }

    public override void EnterActionZone(IActionCharacter character)
    {
        // The field is the parameter of the work it offers or starts, so that leaving it stops only the
        // work done here and withdraws only its own offer: the player may already stand in the next field.
        if (character.IsPlayer)
        {
            GetActionView()?.ShowAction(m_actionsRoll[m_currentActionIndex], this);
            m_playerIsInsideField = true;
        }
        else if (character is IFarmWorker worker && string.Equals(worker.CollectedResource, m_culture, StringComparison.Ordinal))
        {
            character.StartAction(m_actionsRoll[m_currentActionIndex], this, false);
        }
    }

    public override void ExitActionZone(IActionCharacter character)
    {
        character.StopCurrentAction(ActionList.GeneralFarm, this);
        if (character.IsPlayer)
        {
            GetActionView()?.HideAction(this);
            m_playerIsInsideField = false;
        }
    }

    public void OnZoneStateChanged(ActionList state)
    {
        if (Merged || state != m_actionsRoll[m_currentActionIndex])
        {
            return;
        }

        m_zonesReady++;
        if ((float)m_zonesReady / m_zones.Count < m_autoCompleteRatios[m_currentActionIndex])
        {
            return;
        }

        m_zonesReady = 0;
        foreach (var zone in m_zones)
        {
            if (zone.State != state)
            {
                zone.SetState(state, false, null);
            }
        }

        m_currentActionIndex++;
        if (m_currentActionIndex >= m_actionsRoll.Length)
        {
            m_currentActionIndex = 0;
            foreach (var zone in m_zones)
            {
                zone.ResetZone();
            }
        }

        m_trigger?.RetriggerAll();
    }

    public void RegisterConnectedField(FarmFieldElement field)
    {
        m_fieldGroup ??= [];
        if (!m_fieldGroup.Contains(field))
        {
            m_fieldGroup.Add(field);
        }
    }

    public void MergeOtherFieldsZones()
    {
        Transform.LocalScale = m_originalScale;
        if (m_fieldGroup is null)
        {
            return;
        }

        foreach (var p in m_fieldGroup.ToArray())
        {
            if (p is null || ReferenceEquals(p, this) || p.Merged || !p.GameObject.ActiveSelf)
            {
                continue;
            }

            m_currentActionIndex = p.m_currentActionIndex;
            foreach (var zone in p.m_zones)
            {
                m_zones.Add(zone);
                zone.SetOwner(this);
            }

            // A zone that has already done the group's step keeps it (a watered zone does not fall back
            // to a bud), and the group counts exactly the zones that have done it, whichever field
            // they came from: added up, the fields' own counts no longer matched what grows.
            ApplyZoneStateRule(m_currentActionIndex, keepDone: true);
            m_zonesReady = CountZonesIn(m_actionsRoll[m_currentActionIndex]);

            var parts = p.GameObject.GetComponentsInChildren<CompoundTrigger>(includeInactive: true);
            foreach (var part in parts)
            {
                part.Transform.SetParent(Transform, true);
            }

            if (m_picto is not null && p.m_picto is not null)
            {
                m_picto.Transform.Position = (m_picto.Transform.Position + p.m_picto.Transform.Position) * 0.5f;
                p.m_picto.GameObject.SetActive(false);
            }

            // The absorbed field hears no more leaves: it takes back its offer now, and this field's
            // zone, which now covers the player, offers the step at its next contact.
            if (p.m_playerIsInsideField)
            {
                GetActionView()?.HideAction(p);
                p.m_playerIsInsideField = false;
            }

            p.UnlinkEvents();
            p.Merged = true;
            p.m_mergedInto = this;
        }
    }

    public void UnlinkEvents()
    {
        if (m_trigger is null)
        {
            return;
        }

        m_trigger.OnGroupTriggerEnter -= m_enterHandler;
        m_trigger.OnGroupTriggerExit -= m_exitHandler;
    }

    public void ForceState(int index)
    {
        if (Merged)
        {
            return;
        }

        if (!IsValidIndex(index))
        {
            Scene.Log.Warning("[FarmFieldElement] ForceState ignores the step " + index.ToString(CultureInfo.InvariantCulture) + " of " + Name);
            return;
        }

        m_currentActionIndex = index;
        m_zonesReady = 0;
        ApplyZoneStateRule(index);
        m_trigger?.RetriggerAll();
    }

    /// <summary>
    /// The step of the field's group: an absorbed field saves the step of the field that absorbed it, so
    /// that whichever member the world makes the owner at the next start restores the group's real step.
    /// </summary>
    public override string SaveData() => GroupOwner().m_currentActionIndex.ToString(CultureInfo.InvariantCulture);

    public override void LoadData(string savedData)
    {
        if (Merged)
        {
            return;
        }

        m_zonesReady = 0;
        if (!int.TryParse(savedData, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
        {
            return;
        }

        // A saved step outside the roll (an edited save, or a roll made shorter since) restarts the
        // cycle on bare ground rather than indexing past the roll.
        if (!IsValidIndex(index))
        {
            Scene.Log.Warning("[FarmFieldElement] Saved step " + LogText.Quote(savedData) + " is outside the roll of " + Name + "; starting at step 0");
            index = 0;
        }

        // A field on land that is still locked has never been worked: a step saved for it would grow
        // plants over locked land and leave it on a step its bare zones can never complete.
        if (index != 0 && !Active)
        {
            Scene.Log.Warning("[FarmFieldElement] " + Name + " is not shown yet; its saved step " + LogText.Quote(savedData) + " is ignored");
            return;
        }

        m_currentActionIndex = index;
        ApplyZoneStateRule(index);
    }

    protected override void Update()
    {
        if (Merged)
        {
            return;
        }

        if (m_playerIsInsideField)
        {
            m_picto?.Hide(true);
            return;
        }

        m_picto?.ShowNearPlayer(Transform.Position, m_showPictoDistance);
    }

    /// <summary>The field whose group this one belongs to: itself, or the field that absorbed it.</summary>
    public FarmFieldElement GroupOwner()
    {
        var owner = this;
        while (owner.m_mergedInto is { } next && !ReferenceEquals(next, this))
        {
            owner = next;
        }

        return owner;
    }

    private IActionOfferView? GetActionView() => Ui.GetView(c_gameViewId) as IActionOfferView;

    private bool IsValidIndex(int index) => index >= 0 && index < m_actionsRoll.Length;

    private void ApplyZoneStateRule(int index, bool keepDone = false)
    {
        var state = index switch
        {
            1 => ActionList.Seed,
            2 => ActionList.Water,
            _ => ActionList.None,
        };
        if (state == ActionList.None)
        {
            return;
        }

        var done = IsValidIndex(index) ? m_actionsRoll[index] : ActionList.None;
        foreach (var zone in m_zones)
        {
            if (!keepDone || zone.State != done)
            {
                zone.SetState(state, false, null);
            }
        }
    }

    private int CountZonesIn(ActionList state)
    {
        var n = 0;
        foreach (var zone in m_zones)
        {
            if (zone.State == state)
            {
                n++;
            }
        }

        return n;
    }

    private void BuildZones()
    {
        if (m_zoneTemplate is null || m_zonesRoot is null)
        {
            Scene.Log.Warning("[FarmFieldElement] " + Name + " has no zone template or no Zones child");
            return;
        }

        var n = m_zonesPerSide;
        var s = 1f / n;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                var go = Scene.Instantiate(m_zoneTemplate, m_zonesRoot);
                var t = go.Transform;
                t.LocalScale = new Vector3(s, s, s);
                t.LocalRotation = ((i + j) % 2 == 0) != m_zonesStripesFlipped ? turned : Quaternion.Identity;
                t.LocalPosition = new Vector3(-0.5f + (s / 2f) + (s * i), -0.5f + (s / 2f) + (s * j), 0f);
                var zone = go.GetComponent<FarmFieldZone>();
                if (zone is null)
                {
                    Scene.Log.Warning("[FarmFieldElement] The zone template of " + Name + " has no FarmFieldZone");
                    return;
                }

                zone.Init(m_culture);
                zone.SetOwner(this);
                m_zones.Add(zone);
            }
        }
    }
}
