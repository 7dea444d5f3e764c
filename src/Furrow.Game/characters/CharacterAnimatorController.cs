using Furrow.Engine.Animation;

/// <summary>The characters' animation controller: the parameters the game sets and the top layer of work motions.</summary>
public static class CharacterAnimatorController
{
    public static readonly string[] s_topStates = ["Sowing", "Watering", "Cutting"];

    /// <summary>A new controller; every character template of a scene shares the one it is given.</summary>
    public static AnimatorController Create()
    {
        var controller = new AnimatorController()
            .AddFloat(CharacterAnimator.c_moveSpeed)
            .AddBool("isRunning")
            .AddBool("isFalling")
            .AddTrigger("die")
            .AddTrigger("win")
            .AddTrigger("lose")
            .AddTrigger("scared")
            .AddTrigger("swim")
            .AddTrigger("cheer");
        controller.BaseLayer.AddState("Locomotion", 1f);
        var top = controller.AddLayer("Actions", 0f);
        top.AddState("Empty", 1f);
        top.AddState("Sowing", 1.2f);
        top.AddState("Watering", 1.6f);
        top.AddState("Cutting", 0.8f);
        return controller;
    }
}
