using System.Numerics;
using Furrow.Engine.Scenes;
using Furrow.Engine.Tweening;
using Furrow.Engine.UI;

/// <summary>
/// The fade and bob shared by the floating pictos over sites: the moving part is switched on before a
/// fade-in and off after a fade-out, and bobs on game time while shown.
/// </summary>
internal static class PictoFade
{
    private const float c_fadeDuration = 0.5f;

    public static void FadeIn(CanvasGroup? group)
    {
        if (group is null)
        {
            return;
        }

        group.KillTweens();
        Tween.To(group, static g => ((CanvasGroup)g).Alpha, static (g, a) => ((CanvasGroup)g).Alpha = a, 1f, c_fadeDuration)
            .WithEase(Ease.OutQuad);
    }

    public static void FadeOut(CanvasGroup? group, Transform? moving, bool animate, Action onHidden)
    {
        group?.KillTweens();
        if (animate && group is not null)
        {
            Tween.To(group, static g => ((CanvasGroup)g).Alpha, static (g, a) => ((CanvasGroup)g).Alpha = a, 0f, c_fadeDuration)
                .WithEase(Ease.InQuad)
                .OnComplete(onHidden);
            return;
        }

        if (group is not null)
        {
            group.Alpha = 0f;
        }

        moving?.GameObject.SetActive(false);
    }

    public static void Bob(Transform? moving, float time, float speed, float amplitude)
    {
        if (moving is not null)
        {
            moving.LocalPosition = new Vector3(0f, MathF.Sin(time * speed) * amplitude, 0f);
        }
    }
}
