using System.Globalization;
using System.Numerics;
using System.Text;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;

/// <summary>
/// The barn where farm workers store their harvest and where the player collects it and hires workers.
/// It keeps a count per resource, each capped at the capacity, shown as gauges on its picto and as sacks
/// on the building that appear as the total grows. The player walking in gets the whole stock as
/// collectibles and the hiring screen three seconds later (at once when the grange is empty); farm
/// workers walking in store what they carry. The stock is the element's saved state.
/// </summary>
public class GrangeElement : ActionZoneElement
{
    public const string c_delayGrangeHire = "DelayGrangeHire";
    private const float c_hireDelay = 3f;
    private const float c_dropForce = 1.5f;
    private const float c_homingDelay = 1f;
    private const float c_bagPopTime = 0.3f;

    public float m_showPictoDistance = 5f;
    public int m_maxCapacity = 100;

    protected SubTrigger? m_collider;
    protected GrangePicto? m_picto;
    protected Dictionary<string, int> m_storedResources = new(StringComparer.Ordinal);
    protected List<GameObject> m_bags = [];

    private readonly List<Vector3> m_bagScales = [];
    private Action? m_delayedHire;

    public IReadOnlyDictionary<string, int> StoredResources => m_storedResources;

    public IReadOnlyList<GameObject> Bags => m_bags;

    public GrangePicto? Picto => m_picto;

    /// <summary>The sacks shown now.</summary>
    public int ShownBags { get; private set; }

    public override void Init()
    {
        base.Init();
        m_collider = HookZoneRelay();

        m_picto = GameObject.GetComponentInChildren<GrangePicto>(includeInactive: true);
        m_picto?.Init(m_maxCapacity);

        m_bags = [];
        if (Transform.Find("Model/Bags") is { } bags)
        {
            for (var i = 0; i < bags.ChildCount; i++)
            {
                m_bags.Add(bags.GetChild(i).GameObject);
            }

            m_bags.Sort(static (a, b) => a.Transform.Position.Y.CompareTo(b.Transform.Position.Y));
        }

        m_bagScales.Clear();
        foreach (var bag in m_bags)
        {
            m_bagScales.Add(bag.Transform.LocalScale);
        }

        m_storedResources = new Dictionary<string, int>(StringComparer.Ordinal);
        ShownBags = -1;
        Repaint();
    }

    /// <summary>Adds to the resource's count; what goes beyond the capacity is lost.</summary>
    public void Store(string resource, int amount)
    {
        // Summed wide: a count near the capacity plus a huge amount (a saved "weat*2147483647" restored
        // over a stored one) must stop at the capacity, not wrap round to a negative count.
        var count = (m_storedResources.TryGetValue(resource, out var old) ? old : 0L) + amount;
        m_storedResources[resource] = (int)Math.Clamp(count, 0L, Math.Max(m_maxCapacity, 0));
        Repaint();
    }

    /// <summary>Whether the resource's count is below the capacity (true for a resource never stored).</summary>
    public bool CanStore(string resource) => !m_storedResources.TryGetValue(resource, out var count) || count < m_maxCapacity;

    public bool HasResources()
    {
        foreach (var count in m_storedResources.Values)
        {
            if (count > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Drops the whole stock as collectibles that fly to the player, then starts empty.</summary>
    public void Empty(Vector3 position)
    {
        var plants = PlantsManager.In(Scene);
        var player = CharactersManager.In(Scene)?.Player;
        foreach (var (resource, count) in m_storedResources)
        {
            for (var i = 0; i < count; i++)
            {
                var collectible = plants?.GetResourceFromCulture(resource);
                if (collectible is null)
                {
                    break;
                }

                collectible.Drop(Transform.Position, position, c_dropForce);
                if (player is not null)
                {
                    collectible.AutoMoveToPlayer(player, c_homingDelay);
                }

                collectible.NoIAGrab();
            }
        }

        m_storedResources = new Dictionary<string, int>(StringComparer.Ordinal);
        Repaint();
    }

    /// <summary>Where a worker brings its load: the grange's trigger relay.</summary>
    public Vector3 GetDropPosition() => m_collider?.Transform.Position ?? Transform.Position;

    /// <summary>Opens the hiring step for the player, three seconds after the stock was handed out.</summary>
    public void DelayGrangeHire() => CharactersManager.In(Scene)?.Player?.StartAction(ActionList.GrangeHire, this, false);

    public override void EnterActionZone(IActionCharacter character)
    {
        if (!character.IsPlayer)
        {
            // Only farm workers unload here: a miner crossing the yard keeps the stone it carries for
            // the architect (or, once the monument is done, for good).
            if (character is IFarmWorker)
            {
                character.StartAction(ActionList.GrangeStore, this, false);
            }

            return;
        }

        if (HasResources())
        {
            character.StartAction(ActionList.GrangeDrop, this, false);
            CancelScheduled(c_delayGrangeHire);
            Schedule(c_delayGrangeHire, m_delayedHire ??= DelayGrangeHire, c_hireDelay);
        }
        else
        {
            character.StartAction(ActionList.GrangeHire, this, false);
        }
    }

    public override void ExitActionZone(IActionCharacter character)
    {
        character.StopCurrentAction(ActionList.GrangeHire, null);
        if (character.IsPlayer)
        {
            CancelScheduled(c_delayGrangeHire);
        }
    }

    /// <summary>The stock as "id*count" entries joined by "|", in the order the resources were first stored.</summary>
    public override string SaveData()
    {
        var text = new StringBuilder();
        foreach (var (resource, count) in m_storedResources)
        {
            if (text.Length > 0)
            {
                text.Append('|');
            }

            text.Append(resource).Append('*').Append(count.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>
    /// Restores "id*count" parts (the cap applies again). Parts without exactly two fields, without an
    /// id, or whose count is not a whole number of 0 or more are skipped; the others are restored.
    /// </summary>
    public override void LoadData(string savedData)
    {
        if (string.IsNullOrEmpty(savedData))
        {
            return;
        }

        foreach (var part in savedData.Split('|'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            var fields = part.Split('*');
            if (fields.Length != 2 || fields[0].Length == 0)
            {
                continue;
            }

            if (!int.TryParse(fields[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count) || count < 0)
            {
                continue;
            }

            Store(fields[0], count);
        }
    }

    // A full gauge shows from anywhere: the worker's FULL sign far away has its reason here.
    protected override void Update() => m_picto?.ShowNearPlayer(Transform.Position, m_picto.AnyFull ? float.PositiveInfinity : m_showPictoDistance);

    private void Repaint()
    {
        m_picto?.Repaint(m_storedResources, m_maxCapacity);
        var sum = 0L;
        foreach (var count in m_storedResources.Values)
        {
            sum += count;
        }

        var ratio = Math.Clamp(sum / (3f * m_maxCapacity), 0f, 1f);
        var shown = (int)MathF.Round(ratio * m_bags.Count, MidpointRounding.ToEven);
        if (shown == ShownBags)
        {
            return;
        }

        // Sacks that appear during play pop in; the first paint (and a restore) just sets them.
        var animate = ShownBags >= 0 && Active;
        for (var i = 0; i < m_bags.Count; i++)
        {
            var bag = m_bags[i];
            var on = i < shown;
            if (on && !bag.ActiveSelf && animate)
            {
                bag.SetActive(true);
                bag.Transform.LocalScale = Vector3.Zero;
                bag.Transform.ScaleTo(m_bagScales[i], c_bagPopTime).WithEase(Ease.OutBack);
            }
            else if (on != bag.ActiveSelf)
            {
                bag.Transform.KillTweens();
                bag.Transform.LocalScale = m_bagScales[i];
                bag.SetActive(on);
            }
        }

        ShownBags = shown;
    }
}
