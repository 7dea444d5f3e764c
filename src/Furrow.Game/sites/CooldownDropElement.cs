using System.Globalization;
using System.Numerics;

/// <summary>
/// A site that produces one resource by itself, one unit per fill interval up to its capacity, and hands
/// the units out one at a time to whoever loots it (the loot action). The field picto shows the
/// resource's icon while it holds something and the player is near. Only the stock is saved: the fill
/// timer starts afresh at every start of the game.
/// </summary>
public class CooldownDropElement : ActionZoneElement
{
    public const string c_spawnResource = "SpawnResource";
    private const float c_dropForce = 1.5f;
    private const float c_homingDelay = 1f;

    public string m_resource = string.Empty;
    public int m_maxCapacity = 10;
    public float m_fillInterval = 20f;
    public float m_showPictoDistance = 10f;

    /// <summary>The effect of each take (a hen's cluck, a pond's bloop).</summary>
    public string m_lootSound = SoundIds.Hen;

    protected int m_currentCapacity;
    protected SubTrigger? m_collider;
    protected FieldPicto? m_picto;

    public int QuantityLeft => m_currentCapacity;

    public string Resource => m_resource;

    public FieldPicto? Picto => m_picto;

    public override void Init()
    {
        base.Init();
        m_collider = HookZoneRelay();

        m_currentCapacity = 0;
        m_picto = GameObject.GetComponentInChildren<FieldPicto>(includeInactive: true);
        m_picto?.Init(m_resource);
        RefreshVisual();
    }

    public override void Show(bool animate)
    {
        base.Show(animate);

        // Shown twice, it still fills at one pace; an interval of zero or less would fill without end.
        if (IsScheduled(c_spawnResource))
        {
            return;
        }

        if (!(m_fillInterval > 0f))
        {
            Scene.Log.Warning("[CooldownDropElement] " + Name + " has a fill interval of " + m_fillInterval.ToString(CultureInfo.InvariantCulture) + " s and never fills");
            return;
        }

        ScheduleRepeating(c_spawnResource, SpawnResource, m_fillInterval, m_fillInterval);
    }

    public override void EnterActionZone(IActionCharacter character)
    {
        if (m_currentCapacity > 0)
        {
            character.StartAction(ActionList.Loot, this, false);
        }
    }

    public override void ExitActionZone(IActionCharacter character) => character.StopCurrentAction(ActionList.Loot, null);

    /// <summary>Hands one unit to <paramref name="character"/>: it bursts out of the drop position and flies to the character a second later.</summary>
    public void TakeResource(Character? character)
    {
        if (m_currentCapacity <= 0)
        {
            return;
        }

        m_currentCapacity--;
        var from = DropPosition();
        var collectible = PlantsManager.In(Scene)?.GetResourceFromCulture(m_resource);
        if (collectible is null)
        {
            Scene.Log.Warning("[CooldownDropElement] No collectible for the resource \"" + m_resource + "\" of " + Name);
        }
        else
        {
            collectible.Drop(from, character?.Transform.Position ?? from, c_dropForce);
            if (character is not null)
            {
                collectible.AutoMoveToPlayer(character, c_homingDelay);
            }
        }

        RefreshVisual();
    }

    /// <summary>Where the units burst out from: the element itself unless a kind says otherwise.</summary>
    public virtual Vector3 DropPosition() => Transform.Position;

    /// <summary>Shows the stock on the model; the plain spawner shows nothing.</summary>
    public virtual void RefreshVisual()
    {
    }

    public override string SaveData() => m_currentCapacity.ToString(CultureInfo.InvariantCulture);

    public override void LoadData(string savedData)
    {
        if (!int.TryParse(savedData, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var stock))
        {
            return;
        }

        // No count of goods is below zero: a negative save would hold back the next units for nothing.
        if (stock < 0)
        {
            Scene.Log.Warning("[CooldownDropElement] Saved stock \"" + savedData + "\" of " + Name + " is below zero; starting empty");
            stock = 0;
        }

        // Nor above the capacity: the spawner would hand out more than it ever holds, and never fill again.
        if (stock > m_maxCapacity)
        {
            Scene.Log.Warning("[CooldownDropElement] Saved stock \"" + savedData + "\" of " + Name + " is above its capacity of " + m_maxCapacity.ToString(CultureInfo.InvariantCulture) + "; keeping the capacity");
            stock = Math.Max(m_maxCapacity, 0);
        }

        m_currentCapacity = stock;
        RefreshVisual();
    }

    /// <summary>One more unit, until the capacity is reached.</summary>
    protected void SpawnResource()
    {
        if (m_currentCapacity < m_maxCapacity)
        {
            m_currentCapacity++;
            RefreshVisual();
        }
    }

    protected override void Update() => m_picto?.ShowNearPlayer(Transform.Position, m_showPictoDistance, m_currentCapacity > 0);
}
