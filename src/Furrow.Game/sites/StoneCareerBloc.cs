using System.Collections;
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Sequences;
using Furrow.Engine.Tweening;
using Nerva.Tools.Pool;
using Nerva.UI;

/// <summary>
/// One rock of a quarry: a stock of stone that every hit of a pickaxe spends and drops as collectibles
/// flying to the miner. The pieces of its fractured model go one by one as the stock falls; an empty
/// bloc stops blocking the walkable surface and grows back after its repop time. Its own relay offers
/// mining to the player (leaving stops it after a short grace) and starts it on stone workers.
/// </summary>
public class StoneCareerBloc : Behaviour, IMineableBlock
{
    private const string c_gameViewId = "game";
    private const string c_delayExitPlayer = "DelayExitPlayer";
    private const string c_repop = "Repop";
    private const float c_exitGrace = 0.5f;
    private const float c_dropMultiplier = 1.2f;
    private const float c_homingDelay = 1f;

    public string m_droppedContent = string.Empty;
    public int m_stock = 30;
    public float m_repopTime = 40f;
    public GameObject? m_fracturedContainer;

    private SubTrigger? m_collider;
    private NavObstacle? m_navObstacle;
    private List<Transform> m_blocs = [];
    private int m_count;
    private Vector3 m_originalScale = Vector3.One;
    private int m_stockLeft;
    private Action? m_repopCall;
    private bool m_playerInside;
    private Pool? m_pool;
    private CharactersManager? m_characters;
    private World? m_world;
    private UIManager? m_ui;

    /// <summary>Stone left, from 0 to the full stock.</summary>
    public int Stock => m_stockLeft;

    public int FullStock => m_stock;

    public bool CanMine => m_stockLeft > 0;

    /// <summary>The pieces of the model, lowest Z first.</summary>
    public IReadOnlyList<Transform> Pieces => m_blocs;

    public int VisiblePieces
    {
        get
        {
            var n = 0;
            foreach (var piece in m_blocs)
            {
                if (piece.GameObject.ActiveSelf)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public SubTrigger? Relay => m_collider;

    public NavObstacle? Obstacle => m_navObstacle;

    private Pool Pool => m_pool ??= Pool.Require(Scene, this);

    private CharactersManager Characters => m_characters ??= CharactersManager.Require(Scene, this);

    private World World => m_world ??= World.Require(Scene, this);

    private UIManager Ui => m_ui ??= UIManager.Require(Scene, this);

    /// <summary>Binds the pieces, the obstacle and the relay and fills the stock; the pieces stay as the model has them.</summary>
    public void Init()
    {
        m_blocs = [];
        if (m_fracturedContainer is not null)
        {
            var container = m_fracturedContainer.Transform;
            for (var i = 0; i < container.ChildCount; i++)
            {
                m_blocs.Add(container.GetChild(i));
            }
        }

        m_navObstacle = GetComponent<NavObstacle>();
        m_count = m_blocs.Count;
        m_originalScale = Transform.LocalScale;
        m_blocs = [.. m_blocs.OrderBy(static p => p.LocalPosition.Z)];
        m_stockLeft = m_stock;
        if (m_collider is not null)
        {
            m_collider.OnSubTriggerEnter -= OnRelayEnter;
            m_collider.OnSubTriggerExit -= OnRelayExit;
        }

        m_collider = GameObject.GetComponentInChildren<SubTrigger>(includeInactive: true);
        if (m_collider is not null)
        {
            m_collider.OnSubTriggerEnter += OnRelayEnter;
            m_collider.OnSubTriggerExit += OnRelayExit;
        }
    }

    /// <summary>A hit of <paramref name="amount"/> at <paramref name="position"/>: spends the stock and drops the stone for the miner.</summary>
    public void Mine(int amount, Vector3 position, Vector3 ownerPosition, Character? character)
    {
        amount = Math.Min(amount, m_stockLeft);
        if (amount <= 0)
        {
            return;
        }

        m_stockLeft -= amount;
        if (m_stockLeft <= 0)
        {
            // The relay stays on: switched off it would swallow the miner's exit and leave the pickaxe
            // swinging after the player walks away; entering an empty bloc is refused by its stock.
            SetObstacle(false);
            m_stockLeft = 0;
            ScheduleRepop();
        }

        SetRatio((float)m_stockLeft / m_stock);

        // The rock's model shakes, not the bloc: a shaking bloc would shake its relay and the body the
        // pickaxe hits, and the miner would seem to step out and in at every hit.
        if (m_fracturedContainer is not null)
        {
            var model = m_fracturedContainer.Transform;
            model.KillTweens();
            model.LocalScale = m_originalScale;
            model.ShakeScale(0.15f, 0.3f, 10, 90f, true);
        }

        var pool = Pool;
        for (var i = 0; i < amount; i++)
        {
            if (pool.GetObject(m_droppedContent) is not { } pooled)
            {
                continue;
            }

            if (pooled is not Collectible collectible)
            {
                pool.PoolObject(pooled);
                continue;
            }

            collectible.Drop(position, ownerPosition, c_dropMultiplier);
            if (character is not null)
            {
                collectible.AutoMoveToPlayer(character, c_homingDelay);
            }
        }
    }

    void IMineableBlock.Mine(int amount, Vector3 workingPoint, Vector3 ownerPosition, Character character) =>
        Mine(amount, workingPoint, ownerPosition, character);

    /// <summary>
    /// Shows the pieces for a stock ratio: with a = the nearest integer to count × ratio, piece i shows
    /// when i &gt; count − a, so a full bloc shows all but its first piece and an empty one none.
    /// </summary>
    public void SetRatio(float ratio)
    {
        var a = (int)MathF.Round(m_count * ratio, MidpointRounding.ToEven);
        for (var i = 0; i < m_blocs.Count; i++)
        {
            var show = i > m_count - a;
            var piece = m_blocs[i].GameObject;
            if (piece.ActiveSelf != show)
            {
                piece.SetActive(show);
            }
        }
    }

    /// <summary>Restores a saved stock; an empty bloc is off the walkable surface's obstacles and grows back later.</summary>
    public void SetStock(int stock)
    {
        m_stockLeft = Math.Clamp(stock, 0, m_stock);
        SetRatio((float)m_stockLeft / m_stock);
        if (m_stockLeft <= 0)
        {
            ScheduleRepop();
            SetObstacle(false);
        }
    }

    public void ScheduleRepop() => Schedule(c_repop, m_repopCall ??= Repop, m_repopTime);

    /// <summary>Grows back full: the stock refills, the pieces pop up from nothing with a bounce.</summary>
    public void Repop()
    {
        Scene.Log.Debug("Repop");
        m_stockLeft = m_stock;
        SetRatio(1f);
        if (m_fracturedContainer is not null)
        {
            var container = m_fracturedContainer.Transform;
            container.KillTweens();
            container.LocalScale = Vector3.Zero;
            container.ScaleTo(m_originalScale, 0.5f).WithEase(Ease.OutBounce);
        }

        SetObstacle(true);
    }

    private void OnRelayEnter(Collider other)
    {
        var character = other.GameObject.GetComponentInParent<Character>();
        if (character is null)
        {
            return;
        }

        if (character.IsPlayer)
        {
            StopSequence(c_delayExitPlayer);
        }

        Scene.Log.Debug("CAN MINE : " + m_stockLeft.ToString(CultureInfo.InvariantCulture));
        if (m_stockLeft <= 0)
        {
            return;
        }

        if (character.IsPlayer)
        {
            if (!m_playerInside)
            {
                m_playerInside = true;
                Scene.GetSystem<QuarryPlayerPresence>().Enter();
            }

            // A player who is already swinging (back within the grace, or on from the next bloc) goes on
            // mining: offering the button again would let a second press put a second pickaxe in his hand.
            if (!IsMining(character))
            {
                GetActionView()?.ShowAction(ActionList.Mine, this);
            }
        }
        else if (character is IStoneWorker)
        {
            character.StartAction(ActionList.Mine, this, false);
        }
    }

    private void OnRelayExit(Collider other)
    {
        var character = other.GameObject.GetComponentInParent<Character>();
        if (character is null)
        {
            return;
        }

        if (!character.IsPlayer)
        {
            Leave(character);
            return;
        }

        if (m_playerInside)
        {
            m_playerInside = false;
            Scene.GetSystem<QuarryPlayerPresence>().Exit();
        }

        StopSequence(c_delayExitPlayer);
        StartSequence(c_delayExitPlayer, DelayExitPlayer());
    }

    private static bool IsMining(Character character)
    {
        var action = character.GetComponent<MineAction>();
        return action is not null && !action.IsCompleted;
    }

    private IEnumerator DelayExitPlayer()
    {
        yield return Wait.Seconds(c_exitGrace);

        // This bloc's offer goes whatever the player stands in now; the mining goes on while he stands
        // at another bloc, whose swing it already is.
        GetActionView()?.HideAction(this);
        if (Scene.GetSystem<QuarryPlayerPresence>().Inside > 0)
        {
            yield break;
        }

        if (Characters.Player is { } player)
        {
            Leave(player);
        }
    }

    private void Leave(Character character)
    {
        character.StopCurrentAction(ActionList.Mine, null);
        if (character.IsPlayer)
        {
            // Only this bloc's offer: the field or site the player still stands in keeps its own.
            GetActionView()?.HideAction(this);
        }
    }

    // The walkable surface only changes when it is baked again: an emptied or regrown bloc rebakes it.
    private void SetObstacle(bool enabled)
    {
        if (m_navObstacle is null || m_navObstacle.Enabled == enabled)
        {
            return;
        }

        m_navObstacle.Enabled = enabled;
        World.Surface?.Surface?.Bake();
    }

    private IActionOfferView? GetActionView() => Ui.GetView(c_gameViewId) as IActionOfferView;
}
