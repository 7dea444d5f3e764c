using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;

/// <summary>
/// What a worker visibly carries: the pieces of its load (sheaves in the basket on its back, blocks in
/// its arms) shown in order as the load fills, each popping in as it appears.
/// </summary>
public class WorkerLoadView : Behaviour
{
    private const float c_popTime = 0.2f;

    public List<GameObject> m_pieces = [];

    private readonly List<Vector3> m_scales = [];
    private int m_shown = -1;

    public int Shown => Math.Max(0, m_shown);

    /// <summary>Shows the share <paramref name="fill"/> (0 to 1) of the pieces, the first ones first.</summary>
    public void SetFill(float fill)
    {
        if (m_scales.Count != m_pieces.Count)
        {
            m_scales.Clear();
            foreach (var piece in m_pieces)
            {
                m_scales.Add(piece.Transform.LocalScale);
            }
        }

        var n = fill <= 0f ? 0 : Math.Clamp((int)MathF.Ceiling(fill * m_pieces.Count), 1, m_pieces.Count);
        if (n == m_shown)
        {
            return;
        }

        for (var i = 0; i < m_pieces.Count; i++)
        {
            var piece = m_pieces[i];
            var on = i < n;
            if (on && !piece.ActiveSelf && m_shown >= 0)
            {
                piece.SetActive(true);
                piece.Transform.LocalScale = Vector3.Zero;
                piece.Transform.ScaleTo(m_scales[i], c_popTime).WithEase(Ease.OutBack);
            }
            else if (on != piece.ActiveSelf)
            {
                piece.Transform.KillTweens();
                piece.Transform.LocalScale = m_scales[i];
                piece.SetActive(on);
            }
        }

        m_shown = n;
    }
}
