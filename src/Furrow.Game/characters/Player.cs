/*
 * Turns hold gestures from the input manager into movement across the ground, and passes resource
 * reads and changes to the scene's inventory. StartGame must run before the player reacts to
 * input; after that CanMove decides whether a hold moves it. The inventory is looked up on first
 * use and then kept.
 */
using System.Numerics;
using Nerva.Inputs;
using Nerva.Inventory;

/// <summary>The player's character: walks under the virtual stick and credits the currency inventory.</summary>
public class Player : Character
{
    private const float c_attractionRadius = 4.5f;

    public bool CanMove;

    private bool m_subscribed;
    private InventoryManager? m_inventory;

    public Player() => m_isPlayer = true;

    private InventoryManager Inventory => m_inventory ??= InventoryManager.Require(Scene, this);

    /// <summary>Switches the controls on: the hold handlers stay subscribed from now on, <see cref="CanMove"/> gates them.</summary>
    public void StartGame()
    {
        var input = InputManager.In(Scene);
        // A repeated call skips the subscription, since a second set of handlers would move the
        // player twice per event.
        if (input is not null && !m_subscribed)
        {
            m_subscribed = true;
            input.OnInputHoldStartEvent += OnHoldStart;
            input.OnInputHoldMoveEvent += OnHoldMove;
            input.OnInputHoldStopEvent += OnHoldStop;
        }

        m_attractionZone?.SetRadius(c_attractionRadius);
        CanMove = true;
    }

    public override int GetResourceAmount(string resource) => Inventory.GetCurrency(resource);

    public override void AddResourceAmount(string resource, int amount) => Inventory.AddCurrency(resource, amount);

    protected override void Awake() => m_isPlayer = true;

    protected override void OnDestroy()
    {
        // Unhooks the handlers so that the input manager no longer calls into a destroyed player.
        var input = InputManager.In(Scene);
        if (input is not null && m_subscribed)
        {
            input.OnInputHoldStartEvent -= OnHoldStart;
            input.OnInputHoldMoveEvent -= OnHoldMove;
            input.OnInputHoldStopEvent -= OnHoldStop;
        }

        m_subscribed = false;
    }

    private void OnHoldStart(Vector2 position)
    {
    }

    private void OnHoldMove(Vector2 delta)
    {
        if (!CanMove)
        {
            m_animator?.SetMoveSpeed(0f);
            return;
        }

        // Screen Y becomes world Z. With delta (0.6, 0.8), speed 5 and a 0.02 s frame, the
        // animator gets 5 and the step is (0.06, 0, 0.08).
        var s = m_currentMoveSpeed;
        var dt = Scene.Clock.DeltaTime;
        m_animator?.SetMoveSpeed(delta.Length() * s);
        Move(new Vector3(delta.X * s * dt, 0f, delta.Y * s * dt), true);
    }

    private void OnHoldStop(Vector2 value)
    {
        m_animator?.Idle();
        m_animator?.SetMoveSpeed(0f);
    }
}
