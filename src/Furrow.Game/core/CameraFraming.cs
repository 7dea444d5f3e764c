using System.Numerics;
using Furrow.Engine.Cameras;
using Furrow.Engine.Scenes;

/// <summary>
/// Fits the virtual cameras to the window's shape. The rig's values are made for a phone held upright
/// (9:16) and are kept as they are there; a wider window keeps each camera's angle and chooses its
/// distance and field of view: the menu's shot frames the bought land with the tiles around it, the
/// play cameras show a little more land across the short side the wider the window, and a very wide
/// window narrows the field of view so the edges do not stretch. A change of shape (a resize, full
/// screen) is eased in over a fraction of a second of real time, so the view glides to its new framing.
/// </summary>
public sealed class CameraFraming : Behaviour
{
    /// <summary>Width over height of the shape the rig's own values are for.</summary>
    public const float c_portraitAspect = 9f / 16f;

    // From this shape on the menu's shot is wholly the fitted one (between, the two are blended).
    private const float c_fittedFrom = 0.8f;
    // How much more land the play cameras show across the short side at 16:9 and wider than upright.
    private const float c_landscapeReach = 1.5f;
    private const float c_landscapeAspect = 16f / 9f;
    // Widest horizontal field of view, in degrees, before the vertical one is narrowed.
    private const float c_maxHorizontalFov = 82f;
    // Part of the frame (normalised device units) the menu's land is fitted into: under the title, above the bottom.
    private const float c_fitTop = 0.4f;
    private const float c_fitBottom = -0.92f;
    private const float c_fitSide = 0.94f;
    private const float c_easeRate = 6f;

    private struct Rig
    {
        public VirtualCamera Camera;
        public Vector3 Offset, LookAt;
        public float Fov;
    }

    private readonly List<Rig> m_rigs = [];
    private VirtualCamera? m_menu;
    private Vector3 m_menuPosition, m_menuLookAt, m_spawn;
    private float m_menuFov;
    private float m_aspect = -1f;
    private bool m_snap = true;
    private (Vector2 Min, Vector2 Max)? m_land;

    /// <summary>The aspect (width over height) the cameras are framed for, eased towards the window's.</summary>
    public float Aspect => m_aspect;

    /// <summary>
    /// Takes the cameras' current values as the upright ones: the follow cameras by name, and the menu's
    /// shot as where it stands and looks while the player is at <paramref name="spawn"/>.
    /// </summary>
    public void Init(CameraManager cameras, Vector3 menuPosition, Vector3 menuLookAt, Vector3 spawn)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        m_rigs.Clear();
        foreach (var name in (ReadOnlySpan<string>)["GameCamera", "ZoomCamera"])
        {
            if (cameras.GetVirtualCamera(name) is { } cam)
            {
                m_rigs.Add(new Rig { Camera = cam, Offset = cam.FollowOffset, LookAt = cam.LookAtOffset, Fov = cam.FieldOfView });
            }
        }

        m_menu = cameras.GetVirtualCamera("MenuCamera");
        m_menuPosition = menuPosition;
        m_menuLookAt = menuLookAt;
        m_menuFov = m_menu?.FieldOfView ?? 45f;
        m_spawn = spawn;
        m_snap = true;
        Apply(CurrentAspect());
    }

    private float CurrentAspect()
    {
        var screen = Scene.Input.ScreenSize;
        return screen.Y > 0f && screen.X > 0f ? screen.X / screen.Y : c_portraitAspect;
    }

    protected override void LateUpdate()
    {
        var target = CurrentAspect();
        var land = FramedLand();
        var landChanged = land != m_land;
        m_land = land;
        if (m_snap || MathF.Abs(target - m_aspect) < 1e-4f)
        {
            m_snap = false;
            if (target != m_aspect || landChanged)
            {
                Apply(target);
            }

            return;
        }

        // Eased in log space: 16:9 to 9:16 and back take the same time.
        var t = 1f - MathF.Exp(-c_easeRate * MathF.Min(Scene.Clock.RealDeltaTime, 0.1f));
        Apply(MathF.Exp(MathF.Log(m_aspect) + ((MathF.Log(target) - MathF.Log(m_aspect)) * t)));
    }

    private void Apply(float aspect)
    {
        m_aspect = aspect;
        foreach (var rig in m_rigs)
        {
            var (scale, fov) = PlayFraming(aspect, rig.Fov);
            rig.Camera.FieldOfView = fov;
            rig.Camera.FollowOffset = rig.Offset * scale;
            rig.Camera.LookAtOffset = rig.LookAt;
        }

        if (m_menu is not null)
        {
            var (position, lookAt, fov) = MenuShot(aspect);
            m_menu.FieldOfView = fov;
            m_menu.FollowOffset = position - m_spawn;
            m_menu.LookAtOffset = lookAt - m_spawn;
            if (m_menu.Follow is null)
            {
                m_menu.Transform.Position = position;
                m_menu.Transform.LookAt(lookAt);
            }
        }
    }

    /// <summary>The vertical field of view for a camera whose upright one is <paramref name="fov"/>: kept, unless the horizontal one would pass the widest allowed.</summary>
    public static float FieldOfViewFor(float aspect, float fov)
    {
        var half = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        var widest = MathF.Tan(c_maxHorizontalFov * 0.5f * MathF.PI / 180f) / aspect;
        return half <= widest ? fov : 2f * MathF.Atan(widest) * 180f / MathF.PI;
    }

    /// <summary>
    /// A play camera's framing: the factor on its upright follow offset and its field of view. Upright
    /// the short side (the width) sees a certain breadth of land; wider windows see up to
    /// <see cref="c_landscapeReach"/> times that across their short side (the height), more along the long side.
    /// </summary>
    public static (float Scale, float Fov) PlayFraming(float aspect, float portraitFov)
    {
        aspect = Math.Clamp(aspect, 0.2f, 5f);
        var fov = FieldOfViewFor(aspect, portraitFov);
        var halfPortrait = MathF.Tan(portraitFov * 0.5f * MathF.PI / 180f);
        var half = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        var shortSide = c_portraitAspect * halfPortrait; // per metre of distance, upright
        var reach = 1f + ((c_landscapeReach - 1f) * SmoothStep(c_portraitAspect, c_landscapeAspect, aspect));
        var wanted = shortSide * reach;
        // The short side is the width below 1:1 and the height above.
        var seen = aspect < 1f ? half * aspect : half;
        return (wanted / seen, fov);
    }

    /// <summary>The menu's shot for the aspect: the rig's own upright, the land and its neighbours fitted to the frame when wider.</summary>
    public (Vector3 Position, Vector3 LookAt, float Fov) MenuShot(float aspect)
    {
        var blend = SmoothStep(c_portraitAspect, c_fittedFrom, aspect);
        if (blend <= 0f || FramedLand() is not { } land)
        {
            return (m_menuPosition, m_menuLookAt, m_menuFov);
        }

        var fov = FieldOfViewFor(aspect, m_menuFov);
        var (position, lookAt) = Fit(land.Min, land.Max, Vector3.Normalize(m_menuPosition - m_menuLookAt), fov, aspect);
        return (Vector3.Lerp(m_menuPosition, position, blend), Vector3.Lerp(m_menuLookAt, lookAt, blend), m_menuFov + ((fov - m_menuFov) * blend));
    }

    /// <summary>The bought land out to the middles of the cells around it (where the prices of the tiles for sale next to it stand), on the ground plane; none without land.</summary>
    public (Vector2 Min, Vector2 Max)? FramedLand()
    {
        var world = World.In(Scene);
        if (world is null)
        {
            return null;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        var tiles = world.Tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            if (!tiles[i].Unlocked)
            {
                continue;
            }

            var p = tiles[i].Transform.Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
            any = true;
        }

        if (!any)
        {
            return null;
        }

        // Half the bought cell and half the neighbour's, with room for the neighbours' price signs.
        var reach = world.CellSize + 0.6f;
        return (min - new Vector2(reach), max + new Vector2(reach));
    }

    /// <summary>
    /// Where a camera looking along −<paramref name="back"/> stands and looks so that the ground box fits
    /// the frame's band as tightly as it can: the nearest distance that keeps every corner inside, with
    /// the look point slid along the ground so the box sits in the middle of the band.
    /// </summary>
    public static (Vector3 Position, Vector3 LookAt) Fit(Vector2 min, Vector2 max, Vector3 back, float fov, float aspect)
    {
        var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Y + max.Y) / 2f);
        var along = Vector3.Normalize(new Vector3(-back.X, 0f, -back.Z));
        float near = 1f, far = 400f;
        var lookAt = Centred(min, max, centre, along, back, far, fov, aspect);
        for (var i = 0; i < 32; i++)
        {
            var d = (near + far) / 2f;
            var look = Centred(min, max, centre, along, back, d, fov, aspect);
            if (Fits(min, max, look + (back * d), look, fov, aspect))
            {
                far = d;
                lookAt = look;
            }
            else
            {
                near = d;
            }
        }

        return (lookAt + (back * far), lookAt);
    }

    // The look point, slid along the ground, at which the box's top and bottom sit evenly about the band's middle.
    private static Vector3 Centred(Vector2 min, Vector2 max, Vector3 centre, Vector3 along, Vector3 back, float distance, float fov, float aspect)
    {
        var wanted = (c_fitTop + c_fitBottom) / 2f;
        float lo = -distance, hi = distance;
        for (var i = 0; i < 24; i++)
        {
            var s = (lo + hi) / 2f;
            var look = centre + (along * s);
            var (_, _, low, high) = Extent(min, max, look + (back * distance), look, fov, aspect);
            // Sliding the look point forward lowers the box in the picture.
            if ((low + high) / 2f > wanted)
            {
                lo = s;
            }
            else
            {
                hi = s;
            }
        }

        return centre + (along * ((lo + hi) / 2f));
    }

    private static bool Fits(Vector2 min, Vector2 max, Vector3 eye, Vector3 lookAt, float fov, float aspect)
    {
        var (left, right, low, high) = Extent(min, max, eye, lookAt, fov, aspect);
        return left >= -c_fitSide && right <= c_fitSide && low >= c_fitBottom && high <= c_fitTop;
    }

    /// <summary>The box's corners as seen from <paramref name="eye"/>: the least and greatest x and y in normalised device units.</summary>
    public static (float Left, float Right, float Low, float High) Extent(Vector2 min, Vector2 max, Vector3 eye, Vector3 lookAt, float fov, float aspect)
    {
        float left = float.MaxValue, right = float.MinValue, low = float.MaxValue, high = float.MinValue;
        foreach (var corner in (ReadOnlySpan<Vector3>)[new(min.X, 0f, min.Y), new(max.X, 0f, min.Y), new(min.X, 0f, max.Y), new(max.X, 0f, max.Y)])
        {
            var p = Project(corner, eye, lookAt, fov, aspect);
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
            low = MathF.Min(low, p.Y);
            high = MathF.Max(high, p.Y);
        }

        return (left, right, low, high);
    }

    /// <summary>A world point in normalised device units (x right, y up, −1 to 1 across the frame) of a camera at <paramref name="eye"/> looking at <paramref name="lookAt"/>; far off the frame when behind it.</summary>
    public static Vector2 Project(Vector3 point, Vector3 eye, Vector3 lookAt, float fov, float aspect)
    {
        var forward = Vector3.Normalize(lookAt - eye);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var v = point - eye;
        var z = Vector3.Dot(v, forward);
        if (z <= 1e-3f)
        {
            return new Vector2(float.MaxValue / 4f);
        }

        var half = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        return new Vector2(Vector3.Dot(v, right) / (z * half * aspect), Vector3.Dot(v, up) / (z * half));
    }

    private static float SmoothStep(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
