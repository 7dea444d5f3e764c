/*
 * Builds the site in one pass: Build makes the nest and the hen under the given root, hangs
 * movement, animation and the loot zone on the hen, and adds the HenAnimalElement to the root
 * last. Model returns the four transforms that HenPose moves, and Controller supplies the speed
 * parameter it reads. The visible model is a child of the hen, so its scale stays out of the agent
 * and the zone. SpawnerPicto is public because the lotus pond builds its picto with it too.
 */
using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Navigation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;

/// <summary>
/// A hen's site: a straw nest on its spot and the low-poly hen that wanders from it, carrying the loot
/// zone with it; the picto of its goods follows the hen's head.
/// </summary>
public static class HenPrefab
{
    /// <summary>
    /// In the hen's own units: the zone hangs from "Hen", not from the scaled "Model", so
    /// c_modelScale does not widen it.
    /// </summary>
    private const float c_zoneRadius = 1.2f;
    private const float c_modelScale = 1.6f;
    private const float c_pictoHeight = 2.5f;

    public static HenAnimalElement Build(Scene scene, GameObject root, string resource, int capacity, float interval, float wanderRange, int zoneLayer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        var nest = FarmModel.Group(scene, root.Transform, "Nest", new Vector3(0f, 0.08f, 0f)).Transform;
        nest.LocalScale = new Vector3(1.3f);
        Nest(scene, nest);

        var hen = FarmModel.Group(scene, root.Transform, "Hen", new Vector3(0.35f, 0f, 0.25f));
        var model = FarmModel.Group(scene, hen.Transform, "Model", new Vector3(0f, 0.1f, 0f)).Transform;
        // Scales everything below "Model", including the offsets HenPose writes: its body bob of
        // up to 0.05 shows as 0.08.
        model.LocalScale = new Vector3(c_modelScale);
        var pose = Model(scene, model);
        var agent = hen.AddComponent<NavAgent>();
        agent.Speed = 0.7f;
        agent.Acceleration = 3f;
        agent.AngularSpeed = 260f;
        agent.Radius = 0.25f;
        agent.Enabled = false; // switched on by the hen once it stands on the walkable land
        // HenPose fetches the Animator from its own object in Start, so both components must sit
        // on "Hen"; without the Animator it would read a speed of 0 and the hen would only stand
        // and peck.
        var animator = hen.AddComponent<Animator>();
        animator.Controller = Controller();
        var henPose = hen.AddComponent<HenPose>();
        // These must be set before HenPose starts, as it then records the rest positions of body
        // and head and adds each frame's offset to them. A part left null is simply not posed.
        henPose.m_body = pose.Body;
        henPose.m_head = pose.Head;
        henPose.m_legLeft = pose.LegLeft;
        henPose.m_legRight = pose.LegRight;
        var walker = hen.AddComponent<HenAnimator>();
        walker.m_wanderRange = wanderRange;

        // A child of the hen, so the trigger moves along with it and the goods are collected where
        // the hen is, not at the nest.
        var zone = scene.CreateObject("LootZone", hen.Transform);
        zone.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        zone.Layer = zoneLayer;
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = c_zoneRadius;
        zone.AddComponent<SubTrigger>();

        var picto = SpawnerPicto(scene, root.Transform, new Vector3(0f, c_pictoHeight, 0f));
        // The picto is parented to the site's root, so it does not inherit the hen's turns; this
        // component ties it to the hen instead, with the offset equal to its starting height.
        var follow = picto.AddComponent<LockOnTransform>();
        follow.Target = hen.Transform;
        follow.Offset = new Vector3(0f, c_pictoHeight, 0f);

        // Added after the nest, hen, zone and picto exist. Capacity and interval are passed on as
        // given, without a range check here.
        var element = root.AddComponent<HenAnimalElement>();
        element.m_resource = resource;
        element.m_maxCapacity = capacity;
        element.m_fillInterval = interval;
        element.m_showPictoDistance = 6f;
        return element;
    }

    /// <summary>The floating panel with the goods' icon, as over a field.</summary>
    public static GameObject SpawnerPicto(Scene scene, Transform parent, Vector3 localPosition)
    {
        // The icon goes on the background, while FieldPicto goes on the outer object, which is
        // what callers get back to move or follow.
        var (picto, background) = SitePictoPrefab.Create(scene, parent, "FieldPicto", localPosition, new Vector2(110f, 110f));
        SitePictoPrefab.Icon(scene, background, "IconField", Vector2.Zero, new Vector2(84f, 84f));
        picto.AddComponent<FieldPicto>().m_oscillationAmplitude = 0.15f;
        return picto;
    }

    private static AnimatorController Controller()
    {
        // The one state carries no leg or body motion; the controller is there to hold the float,
        // which HenPose turns into a pose. A value of 0.3 gives a blend of 0.3 / 0.6 = 0.5, and
        // 0.6 or more gives the full swing.
        var controller = new AnimatorController().AddFloat(HenAnimator.c_walkSpeed);
        controller.BaseLayer.AddState(HenAnimator.c_idle, 1f);
        return controller;
    }

    private static (Transform Body, Transform Head, Transform LegLeft, Transform LegRight) Model(Scene scene, Transform hen)
    {
        var legs = new Transform[2];
        for (var k = 0; k < 2; k++)
        {
            var x = k == 0 ? -0.1f : 0.1f;
            // The group's origin is the hip, 0.24 up, so pitching it swings shin and foot
            // together. The foot's centre is 0.23 below the hip and it is 0.02 thick, so its sole
            // rests at height 0.
            var leg = FarmModel.Group(scene, hen, k == 0 ? "LegL" : "LegR", new Vector3(x, 0.24f, 0f)).Transform;
            FarmModel.Part(scene, leg, "Shin", Mesh.Cylinder, SpawnerPalette.Leg, new Vector3(0f, -0.12f, 0f), new Vector3(0.04f, 0.24f, 0.04f));
            FarmModel.Part(scene, leg, "Foot", Mesh.Cube, SpawnerPalette.Leg, new Vector3(0f, -0.23f, 0.05f), new Vector3(0.1f, 0.02f, 0.14f));
            legs[k] = leg;
        }

        // The legs are siblings of the body, not children, so they stay at their height while it
        // bobs and rolls.
        var body = FarmModel.Group(scene, hen, "Body", new Vector3(0f, 0.4f, 0f)).Transform;
        FarmModel.Part(scene, body, "Breast", Mesh.Sphere, SpawnerPalette.Feather, Vector3.Zero, new Vector3(0.46f, 0.4f, 0.56f));
        FarmModel.Part(scene, body, "Tail", Mesh.Cone, SpawnerPalette.Feather, new Vector3(0f, 0.14f, -0.27f), new Vector3(0.3f, 0.3f, 0.12f), new Vector3(-35f, 0f, 0f));
        FarmModel.Part(scene, body, "TailTip", Mesh.Cone, SpawnerPalette.Wing, new Vector3(0f, 0.26f, -0.33f), new Vector3(0.18f, 0.16f, 0.08f), new Vector3(-50f, 0f, 0f));
        FarmModel.Part(scene, body, "WingL", Mesh.Sphere, SpawnerPalette.Wing, new Vector3(-0.21f, 0.02f, -0.03f), new Vector3(0.08f, 0.24f, 0.36f), new Vector3(0f, 0f, 10f));
        FarmModel.Part(scene, body, "WingR", Mesh.Sphere, SpawnerPalette.Wing, new Vector3(0.21f, 0.02f, -0.03f), new Vector3(0.08f, 0.24f, 0.36f), new Vector3(0f, 0f, -10f));

        // A child of the body, so the head shares the waddle and HenPose needs to add only the
        // peck and the nod.
        var head = FarmModel.Group(scene, body, "Head", new Vector3(0f, 0.25f, 0.2f)).Transform;
        FarmModel.Part(scene, head, "Skull", Mesh.Sphere, SpawnerPalette.Feather, Vector3.Zero, new Vector3(0.24f, 0.26f, 0.24f));
        FarmModel.Part(scene, head, "Beak", Mesh.Cone, SpawnerPalette.Beak, new Vector3(0f, -0.01f, 0.15f), new Vector3(0.07f, 0.11f, 0.07f), new Vector3(90f, 0f, 0f));
        FarmModel.Part(scene, head, "Wattle", Mesh.Sphere, SpawnerPalette.Comb, new Vector3(0f, -0.09f, 0.11f), new Vector3(0.05f, 0.08f, 0.05f));
        for (var k = 0; k < 3; k++)
        {
            // Three lobes run from front to back at z 0.06, 0 and -0.06, the middle one 0.02
            // higher.
            FarmModel.Part(scene, head, "Comb" + k, Mesh.Sphere, SpawnerPalette.Comb, new Vector3(0f, 0.13f + (k == 1 ? 0.02f : 0f), 0.06f - (k * 0.06f)), new Vector3(0.05f, 0.09f, 0.06f));
        }

        FarmModel.Part(scene, head, "EyeL", Mesh.Sphere, SpawnerPalette.Eye, new Vector3(-0.1f, 0.03f, 0.07f), new Vector3(0.04f, 0.05f, 0.04f));
        FarmModel.Part(scene, head, "EyeR", Mesh.Sphere, SpawnerPalette.Eye, new Vector3(0.1f, 0.03f, 0.07f), new Vector3(0.04f, 0.05f, 0.04f));
        // Index 0 is the leg at x -0.1. HenPose swings the two in opposite directions, so keep
        // this order in line with the tuple's names.
        return (body, head, legs[0], legs[1]);
    }

    private static void Nest(Scene scene, Transform nest)
    {
        FarmModel.Part(scene, nest, "Straw", Mesh.Cylinder, SpawnerPalette.Straw, new Vector3(0f, 0.06f, 0f), new Vector3(0.8f, 0.12f, 0.8f));
        FarmModel.Part(scene, nest, "Hollow", Mesh.Cylinder, SpawnerPalette.DarkStraw, new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.06f, 0.5f));
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.Tau / 6f;
            // The yaw of -k * 60 + 90 lays a twig's long side along the ring, and the extra 25
            // skews it for a rough look. For k = 1 the twig sits at (0.19, 0.329) in x and z with
            // a yaw of 55.
            FarmModel.Part(scene, nest, "Twig" + k, Mesh.Cube, SpawnerPalette.DarkStraw, new Vector3(MathF.Cos(a) * 0.38f, 0.11f, MathF.Sin(a) * 0.38f), new Vector3(0.26f, 0.04f, 0.05f), new Vector3(0f, (-k * 60f) + 90f + 25f, 8f));
        }

        FarmModel.Part(scene, nest, "Egg", Mesh.Sphere, SpawnerPalette.Feather, new Vector3(0.05f, 0.16f, -0.04f), new Vector3(0.14f, 0.18f, 0.14f), new Vector3(0f, 0f, 70f));
    }
}
