using Furrow.Engine.Scenes;

namespace Furrow.Engine.Animation;

/// <summary>Moves the scene's enabled animators on once per frame, in the post-update step after the tweens.</summary>
public sealed class AnimatorSystem : SceneSystem
{
    private readonly List<Animator> m_animators = [];

    public override int Order => 110;

    public override void PostUpdate()
    {
        var clock = Scene.Clock;
        foreach (var animator in m_animators)
        {
            animator.Advance(animator.UseRealTime ? clock.RealDeltaTime : clock.DeltaTime);
        }
    }

    internal void Add(Animator animator) => m_animators.Add(animator);

    internal void Remove(Animator animator) => m_animators.Remove(animator);
}
