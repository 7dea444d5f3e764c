using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// Panel beside the merchant listing its trades, one slot each, shown while the player is near. While the
/// farmer stands behind it, as the camera sees it, it fades to a ghost of itself so the farmer shows through.
/// </summary>
public class MerchantPicto : SitePicto
{
    private const float c_slotSpacing = 12f;
    private const float c_behindAlpha = 0.25f;
    private const float c_fadeRate = 8f;

    private CanvasGroup? m_behindGroup;

    /// <summary>The fade applied while the farmer is behind the panel (1 when he is not).</summary>
    public float BehindAlpha => m_behindGroup?.Alpha ?? 1f;

    /// <summary>Whether the farmer stood behind the panel, as the camera sees it, at the last frame.</summary>
    public bool PlayerBehind { get; private set; }

    public GameObject? m_pictoSlotTemplate;

    public void Init(List<TradingData> trades)
    {
        BindParts();
        var content = Transform.Find("Background/Content");
        if (content is not null && m_pictoSlotTemplate is not null)
        {
            for (var i = 0; i < trades.Count; i++)
            {
                var trade = trades[i];
                var slot = Scene.Instantiate(m_pictoSlotTemplate, content).GetComponent<MerchantPictoSlot>();
                slot?.Init(PlantsManager.Require(Scene, this).GetResourceIcon(trade.CurrencyTaken), trade.GivenAmountPerPack, trade.TakenPackSize);

                // One line per trade, stacked from the top, centred on the panel.
                if (slot?.GetComponent<RectTransform>() is { } rect)
                {
                    var line = rect.SizeDelta.Y + c_slotSpacing;
                    rect.AnchoredPosition = new Vector2(-30f, (((trades.Count - 1) * 0.5f) - i) * line);
                }
            }
        }

        if (m_moving is not null)
        {
            m_behindGroup = m_moving.GameObject.GetComponent<CanvasGroup>() ?? m_moving.GameObject.AddComponent<CanvasGroup>();
            m_behindGroup.BlocksRaycasts = false;
        }

        Hide(false);
    }

    protected override void Update()
    {
        base.Update();
        if (m_behindGroup is null)
        {
            return;
        }

        PlayerBehind = Displayed && IsPlayerBehind();
        var target = PlayerBehind ? c_behindAlpha : 1f;
        var t = 1f - MathF.Exp(-c_fadeRate * Scene.Clock.DeltaTime);
        m_behindGroup.Alpha += (target - m_behindGroup.Alpha) * t;
    }

    // The farmer (feet to head) falls inside the panel's picture and is farther from the camera than it.
    private bool IsPlayerBehind()
    {
        var player = Characters.Player;
        var camera = Furrow.Engine.Cameras.Camera.FindMain(Scene);
        var rect = GetComponent<RectTransform>();
        if (player is null || camera is null || rect is null)
        {
            return false;
        }

        var screen = Scene.Input.ScreenSize;
        var centre = camera.WorldToScreenPoint(Transform.Position, screen);
        var scale = Transform.LocalScale.X;
        var half = rect.SizeDelta * 0.5f * scale;
        var corner = camera.WorldToScreenPoint(Transform.Position + (camera.Transform.Right * half.X) + (camera.Transform.Up * half.Y), screen);
        var extent = new Vector2(MathF.Abs(corner.X - centre.X), MathF.Abs(corner.Y - centre.Y));
        foreach (var height in (ReadOnlySpan<float>)[0.2f, 1.0f, 1.8f])
        {
            var p = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, height, 0f), screen);
            if (p.Z > centre.Z && MathF.Abs(p.X - centre.X) < extent.X && MathF.Abs(p.Y - centre.Y) < extent.Y)
            {
                return true;
            }
        }

        return false;
    }
}
