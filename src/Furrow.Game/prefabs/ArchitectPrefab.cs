/*
 * Builds the architect's stand in code under a given root. Build adds the table and the figure
 * under one stand node, then the trigger zone and the picto beside it, and finally the
 * ArchitectElement it returns. The figure's Animator holds only the writing switch, which
 * ArchitectPose reads each frame to move the arm and head groups that Figure hands to it.
 * Positions are local to the parent node, with the architect's face towards -z.
 */
using System.Numerics;
using Furrow.Engine.Animation;
using Furrow.Engine.Physics;
using Furrow.Engine.Rendering;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>
/// The architect's stand: a drafting table with the monument's plan and the architect behind it, facing
/// the camera, whose writing arm moves while "isWritting" is on (the parts pop in one by one); a relay
/// zone beside the table; and the picto with the monument's currency, the amount left and a gauge.
/// </summary>
public static class ArchitectPrefab
{
    /// <summary>
    /// Picto size in canvas units; the offsets in Picto are chosen to stay within half of it, 115
    /// across and 75 up or down.
    /// </summary>
    private const float c_pictoWidth = 230f;
    private const float c_pictoHeight = 150f;

    public static ArchitectElement Build(Scene scene, GameObject root, int zoneLayer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(root);
        // Table and figure share this node, apart from the zone and the picto, so it can be
        // handled as one group without moving those two.
        var stand = ModelParts.Group(scene, root.Transform, "StandPnj00", Vector3.Zero).Transform;
        Table(scene, stand);
        Figure(scene, stand);

        var zone = scene.CreateObject("BuildZone", root.Transform);
        // The layer comes from the caller and is set on the zone object only, not on the root.
        zone.Layer = zoneLayer;
        // Beside the table, so that the one delivering never hides the architect from the camera.
        zone.Transform.LocalPosition = new Vector3(1.05f, 1f, -0.45f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Around the local centre (1.05, 1, -0.45) this reaches from 0.45 to 1.65 in x, from 0 to
        // 2 in y and from -1.25 to 0.35 in z, so it stands on the ground.
        box.Size = new Vector3(1.2f, 2f, 1.6f);
        zone.AddComponent<SubTrigger>();

        Picto(scene, root.Transform);
        // Added last, when the stand, the zone and the picto already exist under the root.
        return root.AddComponent<ArchitectElement>();
    }

    /// <summary>The animation controller of the architect: only the writing switch.</summary>
    public static AnimatorController CreateController()
    {
        // The parameter name is the constant that ArchitectPose passes to GetBool; both must use
        // the same one or the pose never sees the switch.
        var controller = new AnimatorController().AddBool(ArchitectElement.c_isWriting);
        // One state is enough, because the movement is computed by ArchitectPose and not played
        // from clips.
        controller.BaseLayer.AddState("Standing", 1f);
        return controller;
    }

    private static void Table(Scene scene, Transform stand)
    {
        var table = ModelParts.Group(scene, stand, "Table", new Vector3(0f, 0f, -0.15f)).Transform;
        for (var k = 0; k < 4; k++)
        {
            // The parity of k picks the side and its half picks the row: k = 0 gives (-0.6, -0.3),
            // 1 gives (0.6, -0.3), 2 gives (-0.6, 0.3) and 3 gives (0.6, 0.3). A centre at 0.42
            // with a height of 0.84 puts the feet at 0.
            var x = k % 2 == 0 ? -0.6f : 0.6f;
            var z = k < 2 ? -0.3f : 0.3f;
            ModelParts.Part(scene, table, "Leg" + k, Mesh.Cube, StonePalette.Desk, new Vector3(x, 0.42f, z), new Vector3(0.08f, 0.84f, 0.08f));
        }

        // The top leans towards the architect, like a drafting board, with the plan pinned on it.
        var top = FarmModel.Part(scene, table, "Top", Mesh.Cube, StonePalette.Desk, new Vector3(0f, 0.9f, 0f), new Vector3(1.4f, 0.06f, 0.8f), new Vector3(-14f, 0f, 0f));
        // Plan and drawing are children of the top, so they follow its lean; their offsets are in
        // the top's space, not the table's.
        FarmModel.Part(scene, top.Transform, "Plan", Mesh.Cube, StonePalette.Paper, new Vector3(0f, 0.7f, 0f), new Vector3(0.8f, 0.4f, 0.8f));
        FarmModel.Part(scene, top.Transform, "Drawing", Mesh.Cone, StonePalette.Robe, new Vector3(0f, 1.2f, 0f), new Vector3(0.25f, 0.6f, 0.3f));
        // The roll belongs to the table instead and is laid on its side by the 90 degree turn
        // about z.
        FarmModel.Part(scene, table, "Rolls", Mesh.Cylinder, StonePalette.Paper, new Vector3(0.45f, 1.02f, 0.25f), new Vector3(0.1f, 0.5f, 0.1f), new Vector3(0f, 0f, 90f));
    }

    private static void Figure(Scene scene, Transform stand)
    {
        // At z 0.55 the architect stands behind the table, whose centre is at -0.15.
        var figure = ModelParts.Group(scene, stand, "Architect", new Vector3(0f, 0f, 0.55f)).Transform;
        var model = ModelParts.Group(scene, figure, "Model", Vector3.Zero);
        // Animator and ArchitectPose must sit on the same object, because the pose finds the
        // animator with GetComponent in Start.
        var animator = model.AddComponent<Animator>();
        animator.Controller = CreateController();
        var pose = model.AddComponent<ArchitectPose>();
        var m = model.Transform;
        ModelParts.Part(scene, m, "Robe", Mesh.Cone, StonePalette.Robe, new Vector3(0f, 0.65f, 0f), new Vector3(0.75f, 1.3f, 0.75f));
        ModelParts.Part(scene, m, "Body", Mesh.Capsule, StonePalette.Robe, new Vector3(0f, 1.2f, 0f), new Vector3(0.45f, 0.5f, 0.42f));
        ModelParts.Part(scene, m, "Collar", Mesh.Cylinder, StonePalette.Paper, new Vector3(0f, 1.45f, 0f), new Vector3(0.36f, 0.06f, 0.36f));
        // The head is a group so that one rotation nods the face, beard, nose and cap together.
        var head = ModelParts.Group(scene, m, "Head", new Vector3(0f, 1.68f, 0f)).Transform;
        ModelParts.Part(scene, head, "Face", Mesh.Sphere, StonePalette.Skin, Vector3.Zero, new Vector3(0.4f, 0.42f, 0.4f));
        ModelParts.Part(scene, head, "Beard", Mesh.Cone, StonePalette.Paper, new Vector3(0f, -0.2f, -0.12f), new Vector3(0.26f, 0.3f, 0.16f), 0f);
        ModelParts.Part(scene, head, "Nose", Mesh.Sphere, Furrow.Engine.Mathematics.Color.FromHex("#E8A07A"), new Vector3(0f, 0f, -0.2f), new Vector3(0.08f, 0.08f, 0.08f));
        ModelParts.Part(scene, head, "Cap", Mesh.Cylinder, StonePalette.GaugeFill, new Vector3(0f, 0.2f, 0f), new Vector3(0.42f, 0.1f, 0.42f));
        ModelParts.Part(scene, head, "CapTop", Mesh.Sphere, StonePalette.GaugeFill, new Vector3(0f, 0.26f, 0f), new Vector3(0.3f, 0.16f, 0.3f));
        // The group's origin is the shoulder and the parts hang below it, so turning the group
        // swings the whole arm with its quill.
        var arm = ModelParts.Group(scene, m, "ArmR", new Vector3(0.3f, 1.35f, 0f)).Transform;
        ModelParts.Part(scene, arm, "Sleeve", Mesh.Capsule, StonePalette.Robe, new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.42f, 0.15f));
        ModelParts.Part(scene, arm, "Hand", Mesh.Sphere, StonePalette.Skin, new Vector3(0f, -0.46f, 0f), new Vector3(0.13f, 0.13f, 0.13f));
        ModelParts.Part(scene, arm, "Quill", Mesh.Cone, StonePalette.Paper, new Vector3(0f, -0.5f, -0.12f), new Vector3(0.05f, 0.3f, 0.05f), 0f);
        // The left arm is a plain part without a pivot, as the pose moves only the writing arm and
        // the head.
        ModelParts.Part(scene, m, "ArmL", Mesh.Capsule, StonePalette.Robe, new Vector3(-0.32f, 1.12f, -0.05f), new Vector3(0.15f, 0.42f, 0.15f));
        // Without these two references ArchitectPose skips the arm and the head and the figure
        // stands still.
        pose.m_writingArm = arm;
        pose.m_head = head;
    }

    private static void Picto(Scene scene, Transform parent)
    {
        var (pictoRoot, background) = SitePictoPrefab.Create(scene, parent, "ArchitectPicto", new Vector3(0f, 3.5f, 0f), new Vector2(c_pictoWidth, c_pictoHeight), 0.0065f);
        SitePictoPrefab.Icon(scene, background, "Icon", new Vector2(-62f, 26f), new Vector2(72f, 72f));

        var gauge = scene.CreateObject("Gauge", background);
        var gaugeRect = gauge.AddComponent<RectTransform>();
        gaugeRect.SizeDelta = new Vector2(190f, 30f);
        gaugeRect.AnchoredPosition = new Vector2(0f, -40f);
        var back = gauge.AddComponent<Image>();
        back.Color = StonePalette.Gauge;
        // Just under half of the 30 unit height, which makes the ends of the bar almost round.
        back.CornerRadius = 14f;
        // The gauge is display only, so neither image takes pointer input.
        back.RaycastTarget = false;

        var fillObject = scene.CreateObject("Fill", gauge.Transform);
        var fillRect = fillObject.AddComponent<RectTransform>();
        // Smaller than the bar by 14 and 12, which leaves a rim of 7 at each end and 6 above and
        // below.
        fillRect.SizeDelta = new Vector2(176f, 18f);
        var fill = fillObject.AddComponent<Image>();
        fill.Color = StonePalette.GaugeFill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; as a horizontally filled image, its visible width follows FillAmount from
        // 0 to 1.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        // Placed relative to the gauge: 66 above its centre at -40 is 26, the same height as the
        // icon.
        var value = SitePictoPrefab.Label(scene, gauge.Transform, "Value", new Vector2(36f, 66f), new Vector2(120f, 60f), 44f);
        value.Alignment = TextAlignment.Left;

        var picto = pictoRoot.AddComponent<ArchitectPicto>();
        picto.m_oscillationAmplitude = 0.2f;
    }
}
