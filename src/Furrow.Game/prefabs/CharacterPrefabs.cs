using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Mathematics;
using Furrow.Engine.Navigation;
using Furrow.Engine.Particles;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// The low-poly farmer: a "ModelPivot" that turns the model, limbs on pivots for the procedural pose,
/// tool attachment points in both hands, a world-space canvas above the head for the collect labels,
/// an attraction sphere, the guide arrow, and the special-mode haircut and sparkles.
/// </summary>
public static class CharacterPrefabs
{
    /// <summary>
    /// Used both as the node name and as the ToolDummy slot of that hand.
    /// </summary>
    public const string c_rightHand = "RightHand";
    public const string c_leftHand = "LeftHand";
    /// <summary>
    /// Clears the hat, whose crown ends at 0.85 + 1.05 + 0.2 + 0.2 = 2.3 above the ground.
    /// </summary>
    public const float c_headCanvasHeight = 2.5f;
    public const float c_headCanvasUnit = 0.8f;

    /// <summary>Radius of a farmer's body, the volume that walks into zones.</summary>
    public const float c_bodyRadius = 0.4f;

    /// <summary>Above the site pictos (order 0) among the panels that stand in the scene.</summary>
    public const int c_headCanvasSortOrder = 1;

    private static readonly Color s_skin = Color.FromHex("#F2C29B");
    private static readonly Color s_trousers = Color.FromHex("#3D5A99");
    private static readonly Color s_boots = Color.FromHex("#5B3A24");
    private static readonly Color s_hat = Color.FromHex("#E8C15A");
    private static readonly Color s_hair = Color.FromHex("#FF4FA3");

    /// <summary>
    /// What sets the player apart from every worker (who wear caps in their kind's colours): a wide
    /// straw hat with a red band and a feather, a red neckerchief, and a pale ring on the ground under
    /// the feet that follows him, so he is found at once on a busy estate.
    /// </summary>
    public static void MarkAsPlayer(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var head = template.Transform.Find("ModelPivot/Model/Hips/Head")!;
        if (head.Find("Hat") is { } hat)
        {
            hat.Find("Brim")!.LocalScale = new Vector3(0.95f, 0.05f, 0.95f);
            CharacterModelParts.Part(hat, "Feather", Mesh.Capsule, new Vector3(0.17f, 0.18f, -0.05f), new Vector3(0.06f, 0.2f, 0.04f), Color.FromHex("#2E86DE"), new Vector3(0f, 0f, -25f), shadows: false);
        }

        var hips = template.Transform.Find("ModelPivot/Model/Hips")!;
        CharacterModelParts.Part(hips, "Neckerchief", Mesh.Cone, new Vector3(0f, 0.78f, 0.13f), new Vector3(0.34f, 0.22f, 0.14f), Color.FromHex("#D62828"), new Vector3(180f, 0f, 0f), shadows: false);
        var ring = CharacterModelParts.Part(template.Transform, "PlayerRing", Mesh.Cylinder, new Vector3(0f, 0.125f, 0f), new Vector3(1.1f, 0.01f, 1.1f), new Color(1f, 0.97f, 0.8f, 0.55f), shadows: false);
        ring.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>The player's template: <typeparamref name="T"/> is the character component (the player, a worker kind).</summary>
    public static GameObject BuildFarmerTemplate<T>(Scene scene, string name, Color shirt, AnimatorController controller)
        where T : Character, new()
    {
        // This is a template to instantiate, so changes made to it here reach every copy made
        // later.
        var root = GameObject.CreateTemplate(scene, name);
        // Set on the object that holds the body collider, since ActionZoneElement checks the layer
        // of the collider's own object.
        root.Layer = scene.Layers.NameToLayer(CharacterLayers.c_character);
        var body = root.AddComponent<CapsuleCollider>();
        // Half of the 1.8 height, so the capsule stands on the ground with the root's origin at
        // the feet.
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Radius = c_bodyRadius;
        body.Height = 1.8f;
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.Speed = 4f;
        // The agent moves the root but must not turn it; facing belongs to the pivot, whose
        // Forward is what Character reports.
        agent.UpdateRotation = false;

        // Faces the camera (towards -z) until the first step turns it.
        var pivot = CharacterModelParts.Node(root.Transform, "ModelPivot", Vector3.Zero);
        // Character.Forward looks this node up by the name "ModelPivot" and falls back to the
        // root's own transform if it is renamed.
        pivot.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var model = CharacterModelParts.Node(pivot.Transform, "Model", Vector3.Zero);
        var animator = model.AddComponent<Animator>();
        animator.Controller = controller;
        var pose = model.AddComponent<CharacterPose>();

        // Hip height matches the leg length: the boot's centre at -0.78 less half its 0.14 height
        // is -0.85, which puts the soles at 0.
        var hips = CharacterModelParts.Node(model.Transform, "Hips", new Vector3(0f, 0.85f, 0f));
        pose.m_hips = hips.Transform;
        pose.m_legLeft = Leg(hips.Transform, "LegL", -0.15f).Transform;
        pose.m_legRight = Leg(hips.Transform, "LegR", 0.15f).Transform;

        var torso = CharacterModelParts.Part(hips.Transform, "Torso", Mesh.Capsule, new Vector3(0f, 0.42f, 0f), new Vector3(0.62f, 0.8f, 0.42f), shirt);
        // A child of the scaled torso, so its numbers are multiplied: a width of 1.04 becomes 1.04
        // x 0.62, about 0.64, just wider than the shirt.
        CharacterModelParts.Part(torso.Transform, "Belt", Mesh.Cylinder, new Vector3(0f, -0.28f, 0f), new Vector3(1.04f, 0.12f, 1.04f), s_boots);
        // Attached to the hips and not the torso, so its size is not scaled by the torso.
        CharacterModelParts.Part(hips.Transform, "Overalls", Mesh.Cube, new Vector3(0f, 0.3f, 0.17f), new Vector3(0.4f, 0.36f, 0.12f), s_trousers);

        // An unscaled node, so the face, hat and haircut keep their own proportions and move
        // together.
        var head = CharacterModelParts.Node(hips.Transform, "Head", new Vector3(0f, 1.05f, 0f));
        CharacterModelParts.Part(head.Transform, "Face", Mesh.Sphere, Vector3.Zero, new Vector3(0.46f, 0.48f, 0.46f), s_skin);
        CharacterModelParts.Part(head.Transform, "Nose", Mesh.Sphere, new Vector3(0f, -0.02f, 0.23f), new Vector3(0.09f, 0.09f, 0.09f), Color.FromHex("#E8A07A"));
        CharacterModelParts.Part(head.Transform, "EyeL", Mesh.Sphere, new Vector3(-0.09f, 0.06f, 0.2f), new Vector3(0.06f, 0.08f, 0.04f), Color.FromHex("#2B2B2B"), shadows: false);
        CharacterModelParts.Part(head.Transform, "EyeR", Mesh.Sphere, new Vector3(0.09f, 0.06f, 0.2f), new Vector3(0.06f, 0.08f, 0.04f), Color.FromHex("#2B2B2B"), shadows: false);
        var hat = CharacterModelParts.Node(head.Transform, "Hat", new Vector3(0f, 0.2f, 0f));
        CharacterModelParts.Part(hat.Transform, "Brim", Mesh.Cylinder, Vector3.Zero, new Vector3(0.8f, 0.04f, 0.8f), s_hat);
        CharacterModelParts.Part(hat.Transform, "Crown", Mesh.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.42f, 0.2f, 0.42f), s_hat);
        CharacterModelParts.Part(hat.Transform, "Band", Mesh.Cylinder, new Vector3(0f, 0.04f, 0f), new Vector3(0.44f, 0.05f, 0.44f), Color.FromHex("#C0392B"));

        // The special-mode look: a tall spiky crest through the hat.
        var haircut = CharacterModelParts.Node(head.Transform, "SpecialHaircut", new Vector3(0f, 0.25f, 0f));
        for (var i = 0; i < 5; i++)
        {
            // Five spikes run from z -0.16 to 0.16 in steps of 0.08.
            var z = -0.16f + (i * 0.08f);
            // Tallest in the middle: the heights are 0.32, 0.44, 0.56, 0.44 and 0.32 for i from 0
            // to 4.
            var h = 0.32f + (0.12f * (2 - Math.Abs(i - 2)));
            // Raising each cone by half its height keeps all bases level, and the tilt fans from
            // -12 to 12 degrees, with the middle spike upright.
            CharacterModelParts.Part(haircut.Transform, "Spike" + i, Mesh.Cone, new Vector3(0f, h * 0.5f, z), new Vector3(0.12f, h, 0.14f), s_hair, new Vector3(-12f + (i * 6f), 0f, 0f));
        }

        // Arm returns the shoulder pivot, which the pose needs; the hand slot below it is found
        // through its ToolDummy.
        pose.m_armLeft = Arm(hips.Transform, "ArmL", -0.4f, shirt, c_leftHand).Transform;
        pose.m_armRight = Arm(hips.Transform, "ArmR", 0.4f, shirt, c_rightHand).Transform;

        var canvasObject = CharacterModelParts.Node(root.Transform, "Canvas", new Vector3(0f, c_headCanvasHeight, 0f));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldUnitSize = c_headCanvasUnit;
        canvas.RectTransform.SizeDelta = new Vector2(4f, 4f);

        // The labels over the head ("+1") rise past the pictos of the site being worked, which hang higher
        // and so sort nearer the downward-looking camera: the character's own feedback always shows on top.
        canvas.SortOrder = c_headCanvasSortOrder;

        var zone = CharacterModelParts.Node(root.Transform, "AttractionZone", new Vector3(0f, 0.5f, 0f));
        // On a layer of its own, because a trigger this wide on the "Character" layer would pass
        // ActionZoneElement's test and enter zones up to 4.5 units away from the farmer.
        zone.Layer = scene.Layers.NameToLayer(CharacterLayers.c_attractionZone);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 4.5f;
        zone.AddComponent<AttractionZone>();

        // Lifted 0.15 above the feet so that the flat arrow does not sink into the ground.
        var arrow = CharacterModelParts.Node(root.Transform, "Arrow", new Vector3(0f, 0.15f, 0f));
        arrow.AddComponent<ArrowIndicator>();
        ArrowPrefab.Build(arrow.Transform);

        var fx = CharacterModelParts.Node(root.Transform, "SpecialFx", new Vector3(0f, 1f, 0f));
        var sparkles = fx.AddComponent<ParticleSystem>();
        sparkles.Looping = true;
        // With lifetimes of 0.5 to 0.9 s, averaging 0.7, about 18 x 0.7 = 12 or 13 sparkles are
        // alive at a time.
        sparkles.RateOverTime = 18f;
        sparkles.StartLifetime = new FloatRange(0.5f, 0.9f);
        sparkles.StartSpeed = new FloatRange(0.8f, 1.6f);
        sparkles.StartSize = new FloatRange(0.08f, 0.16f);
        sparkles.StartColor = Color.FromHex("#FFE45C");
        // A negative factor reverses gravity, so the sparkles drift upwards.
        sparkles.GravityModifier = -0.15f;
        sparkles.Shape = new ParticleShape(ParticleShapeKind.Sphere, 0.7f);
        // In world space, emitted sparkles stay where they were born and trail behind a moving
        // farmer.
        sparkles.SimulationSpace = ParticleSimulationSpace.World;
        sparkles.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        sparkles.ColorOverLifetime = ColorGradient.FadeOut();
        // Off in the template, so every copy starts without sparkles until this object is
        // activated.
        fx.SetActive(false);

        // Added once the haircut and sparkles exist, since both are assigned to it right below.
        var character = root.AddComponent<T>();
        // Base speed that action factors multiply: a WalkSpeedRatio of 0.5 makes it 3.
        character.m_moveSpeed = 6f;
        character.m_specialModeHaircut = haircut;
        character.m_specialModeFx = sparkles;
        // Present from the start, so the lazy Animator and Tools properties of Character find
        // these instead of adding their own.
        root.AddComponent<CharacterAnimator>();
        root.AddComponent<CharacterTools>();
        return root;
    }

    /// <summary>
    /// Returns a pivot at hip height with the thigh and boot hanging below it, so rotating it
    /// swings the leg from the hip; x picks the side.
    /// </summary>
    private static GameObject Leg(Transform hips, string name, float x)
    {
        var leg = CharacterModelParts.Node(hips, name, new Vector3(x, 0f, 0f));
        CharacterModelParts.Part(leg.Transform, "Thigh", Mesh.Capsule, new Vector3(0f, -0.38f, 0f), new Vector3(0.2f, 0.7f, 0.2f), s_trousers);
        CharacterModelParts.Part(leg.Transform, "Boot", Mesh.Cube, new Vector3(0f, -0.78f, 0.05f), new Vector3(0.22f, 0.14f, 0.32f), s_boots);
        return leg;
    }

    /// <summary>
    /// Works like Leg, but from a shoulder 0.72 above the hips, and adds an empty node at the hand
    /// where tools attach.
    /// </summary>
    private static GameObject Arm(Transform hips, string name, float x, Color shirt, string handSlot)
    {
        var shoulder = CharacterModelParts.Node(hips, name, new Vector3(x, 0.72f, 0f));
        CharacterModelParts.Part(shoulder.Transform, "Sleeve", Mesh.Capsule, new Vector3(0f, -0.22f, 0f), new Vector3(0.17f, 0.45f, 0.17f), shirt);
        CharacterModelParts.Part(shoulder.Transform, "Hand", Mesh.Sphere, new Vector3(0f, -0.5f, 0f), new Vector3(0.15f, 0.15f, 0.15f), s_skin);
        // Not a child of the scaled hand sphere, which would shrink an attached tool to 0.15 of
        // its size.
        var hand = CharacterModelParts.Node(shoulder.Transform, handSlot, new Vector3(0f, -0.52f, 0.04f));
        hand.AddComponent<ToolDummy>().Slot = handSlot;
        return shoulder;
    }
}
