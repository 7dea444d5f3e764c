using System.Globalization;
using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;
using Nerva.Tools.Pool;

/// <summary>
/// The label that pops over a character's head: the resource icon and "+3" for a credit (falling in from
/// above), or "-1" for a spending (rising away); it fades out and returns to the pool.
/// </summary>
public class CollectPicto : Poolable
{
    public const string c_poolId = "collect_picto";
    private const float c_moveTime = 1f;
    private const float c_fadeTime = 1.5f;

    private CanvasGroup? m_group;
    private Image? m_icon;
    private Text? m_value;
    private Action? m_onFaded;
    private PlantsManager? m_plants;

    public CollectPicto() => m_poolId = c_poolId;

    public Text? Value => m_value;

    public Image? Icon => m_icon;

    public CanvasGroup? Group => m_group;

    /// <summary>The label's text for an amount: "+" before a positive amount, the minus sign of a negative one, a plain 0.</summary>
    public static string FormatAmount(int amount) =>
        amount > 0 ? "+" + amount.ToString(CultureInfo.InvariantCulture) : amount.ToString(CultureInfo.InvariantCulture);

    public void Show(string resource, int amount)
    {
        Bind();
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        if (m_icon is not null)
        {
            m_icon.Sprite = (m_plants ??= PlantsManager.Require(Scene, this)).GetResourceIcon(resource);
        }

        if (m_value is not null)
        {
            // FormatAmount's text, written into the label's own buffer.
            if (amount > 0)
            {
                m_value.Write($"+{amount}");
            }
            else
            {
                m_value.SetNumber(amount);
            }
        }

        Transform.KillTweens();
        if (amount <= 0)
        {
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalMoveYTo(2f, c_moveTime).WithEase(Ease.OutQuad);
        }
        else
        {
            Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            Transform.LocalMoveYTo(0f, c_moveTime).WithEase(Ease.OutQuad);
        }

        if (m_group is not null)
        {
            Scene.GetSystem<TweenSystem>().Kill(m_group);
            m_group.Alpha = 1f;
            m_onFaded ??= ReturnToPool;
            Tween.To(m_group, static g => ((CanvasGroup)g).Alpha, static (g, a) => ((CanvasGroup)g).Alpha = a, 0f, c_fadeTime)
                .WithEase(Ease.OutQuad)
                .OnComplete(m_onFaded);
        }
        else
        {
            Schedule("ReturnToPool", m_onFaded ??= ReturnToPool, c_fadeTime);
        }
    }

    public override void PoolInit() => base.PoolInit();

    public override void PoolRelease()
    {
        base.PoolRelease();
        Transform.KillTweens();

        // The fade is what sends the label home; one left running would return a later use early.
        if (m_group is not null)
        {
            Scene.GetSystem<TweenSystem>().Kill(m_group);
        }
    }

    private void Bind()
    {
        m_group ??= GetComponent<CanvasGroup>();
        m_icon ??= Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        m_value ??= Transform.Find("Value")?.GameObject.GetComponent<Text>();
    }

    private void ReturnToPool()
    {
        // Optional: a label made on its own, outside the pool, is only switched off.
        var pool = Pool.In(Scene);
        if (pool is not null)
        {
            pool.PoolObject(this);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }
}
