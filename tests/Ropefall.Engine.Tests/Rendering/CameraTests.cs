/*
 * Checks a camera's projection in both directions, its clip space, and which camera Camera.Main
 * returns. The projection tests place a tagged camera with MakeCamera and compare screen points
 * with values worked out by hand, or send them back into the world. The Main tests build small
 * hierarchies, change one thing and ask again, since the answer is kept between frames and must
 * not go stale. An engine is created first in each test, before any scene object.
 */
using System.Numerics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Tags the object as the main camera, so a test that also makes an untagged camera gets this
    /// one from Camera.Main. The field of view is the vertical angle in degrees: at 60, half the
    /// screen's height spans tan 30° of the depth.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        Camera cam = obj.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// The expected values rest on a screen of 540 × 960 pixels, whose middle is (270, 480). The
    /// third one is the depth in metres.
    /// </summary>
    [Theory]
    // A point on the axis lands in the middle; points on the frustum's edges land on the screen's edges.
    [InlineData(0f, 1f, 0f, 270f, 480f, 10f)]
    [InlineData(0f, 6.7735027f, 0f, 270f, 960f, 10f)]   // 1 + 10·tan 30°: top edge
    [InlineData(0f, -4.7735027f, 0f, 270f, 0f, 10f)]    // bottom edge
    [InlineData(3.2475953f, 1f, 0f, 540f, 480f, 10f)]   // 10·tan 30°·(540/960): right edge, +X is right
    [InlineData(0f, 1f, 10f, 270f, 480f, 20f)]
    public void WorldToScreenPoint_MapsTheFrustumOntoTheScreen_WithOriginBottomLeft(float x, float y, float z, float sx, float sy, float depth)
    {
        using var engine = TestEngine.Create();
        // Standing at z = −10 and looking along +Z, the camera sees a point at z = 0 at depth 10.
        // Depth is measured along the view axis, not along the line to the point, so the edge
        // points also have depth 10.
        Camera cam = MakeCamera(new Vector3(0f, 1f, -10f), Vector3.Zero);

        Vector3 s = cam.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(sx, s.X, 2);
        Assert.Equal(sy, s.Y, 2);
        Assert.Equal(depth, s.Z, 3);
    }

    [Fact]
    public void WorldToScreenPoint_GivesNegativeDepth_BehindTheCamera()
    {
        using var engine = TestEngine.Create();
        Camera cam = MakeCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);

        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -15f)).Z < 0f);
    }

    [Fact]
    public void WorldToScreenPoint_FollowsTheCameraRotation()
    {
        using var engine = TestEngine.Create();
        // Yaw 90°: the camera looks along +X; its right is then −Z.
        Camera cam = MakeCamera(Vector3.Zero, new Vector3(0f, 90f, 0f));

        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(5f, 0f, 0f));
        // One metre towards −Z from the point ahead, so it must land right of the middle; a yaw of
        // the wrong sign would put both points behind the camera.
        Vector3 right = cam.WorldToScreenPoint(new Vector3(5f, 0f, -1f));

        Assert.Equal(270f, ahead.X, 2);
        Assert.Equal(5f, ahead.Z, 3);
        Assert.True(right.X > 270f);
    }

    [Fact]
    public void ScreenPointToRay_And_ScreenToWorldPoint_InvertTheProjection()
    {
        using var engine = TestEngine.Create();
        // Another screen size than the other tests use, so the way back has to follow the current
        // size.
        engine.ScreenState.Set(720, 1280, 720, 1280);
        Camera cam = MakeCamera(new Vector3(1f, 2f, -8f), new Vector3(12f, -20f, 5f), fov: 48f);
        // The fixed seed gives the same 50 points on every run.
        var rng = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            Vector3 p = cam.Transform.Position + cam.Transform.Forward * (2f + 20f * rng.NextSingle())
                + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 3f;
            Vector3 s = cam.WorldToScreenPoint(p);

            Ray ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            Vector3 toP = p - ray.Origin;
            // Taking away the part of toP that runs along the ray leaves the perpendicular
            // distance to it. This needs a direction of length 1, which is asserted below.
            float off = (toP - ray.Direction * Vector3.Dot(toP, ray.Direction)).Length();
            Assert.True(off < 1e-3f, $"ray misses the point by {off} m");
            Assert.Equal(1f, ray.Direction.Length(), 4);
            // The origin lies on the near plane.
            Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 3);

            // s still carries the depth in Z; without it a screen point would stand for a whole
            // ray.
            Vector3 back = cam.ScreenToWorldPoint(s);
            AssertNear(p, back, 1e-3f, "round trip");
        }
    }

    [Fact]
    public void ClipSpace_PutsNearAndFarPlanes_AtMinusOneAndOne()
    {
        using var engine = TestEngine.Create();
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.NearClip = 0.5f;
        cam.FarClip = 50f;

        float Ndc(float z)
        {
            Vector4 c = Vector4.Transform(new Vector4(0f, 0f, z, 1f), cam.ViewProjectionMatrix);
            // Before the division by W the value is not yet in the −1 to 1 range that the asserts
            // expect.
            return c.Z / c.W;
        }

        Assert.Equal(-1f, Ndc(0.5f), 4);
        Assert.Equal(1f, Ndc(50f), 3);
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_AndSkipsDisabledOnes()
    {
        using var engine = TestEngine.Create();
        Assert.Null(Camera.Main);

        Camera plain = new SceneObject("Plain").AddComponent<Camera>();
        // An untagged camera serves as the fallback while no tagged one is usable.
        Assert.Same(plain, Camera.Main);

        Camera tagged = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.Main);

        tagged.Enabled = false;
        Assert.Same(plain, Camera.Main);

        // The camera itself stays enabled here; an inactive object is enough to rule it out.
        plain.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    /// <summary>A scene whose only object is a tagged camera named after the scene.</summary>
    private sealed class CameraScene : ISceneSource
    {
        public bool BuildScene(string sceneName, Engine engine)
        {
            // The object takes the scene's name, so the "scene loaded" case can tell the new
            // camera by the name "Next".
            new SceneObject(sceneName) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            return true;
        }
    }

    /// <summary>
    /// Each text must match a case of the switch in the test below; one without a case throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, string?> MainCameraChanges => new()
    {
        // change, the object of the main camera afterwards (null: none)
        { "tagged disabled", "Plain" },
        { "rig deactivated", "Plain" },
        { "tagged destroyed", "Plain" },
        { "tagged untagged", "Plain" },
        { "plain tagged", "Plain" },
        { "tagged moved under an inactive object", "Plain" },
        { "both tagged, plain moved behind", "Tagged" },
        { "a tagged camera created", "Tagged" },
        { "tagged disabled, then a tagged camera created", "Late" },
        { "scene loaded", "Next" },
    };

    [Theory]
    [MemberData(nameof(MainCameraChanges))]
    public void Main_IsKeptAcrossFrames_AndFollowsEveryChangeThatCanAlterIt(string change, string? expected)
    {
        using var engine = TestEngine.Create();
        engine.SceneSource = new CameraScene();
        // The order matters. First is created before Rig, and Plain hangs under First while Tagged
        // hangs under Rig, so Plain comes first in the hierarchy although its camera is untagged.
        // That is why Plain wins once both are tagged.
        var first = new SceneObject("First");
        Camera plain = new SceneObject("Plain").AddComponent<Camera>();
        var rig = new SceneObject("Rig");
        var taggedObject = new SceneObject("Tagged") { Tag = Camera.MainCameraTag };
        taggedObject.Transform.SetParent(rig.Transform);
        Camera tagged = taggedObject.AddComponent<Camera>();
        plain.SceneObject.Transform.SetParent(first.Transform);
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);

        Assert.Same(tagged, Camera.Main);
        engine.Run(3);
        Assert.Same(tagged, Camera.Main);
        // The lookup before the frames filled the kept answer; three frames without a change must
        // not drop it.
        Assert.True(engine.MainCameraKnown, "the main camera is searched for again although nothing changed");

        switch (change)
        {
            case "tagged disabled": tagged.Enabled = false; break;
            case "rig deactivated": rig.SetActive(false); break;
            case "tagged destroyed": SceneObject.Destroy(taggedObject); engine.Run(1); break;
            case "tagged untagged": taggedObject.Tag = "Untagged"; break;
            case "plain tagged": plain.SceneObject.Tag = Camera.MainCameraTag; break; // both tagged: the first wins
            case "tagged moved under an inactive object": taggedObject.Transform.SetParent(hidden.Transform); break;
            case "both tagged, plain moved behind":
                plain.SceneObject.Tag = Camera.MainCameraTag;
                engine.Run(1);
                // This lookup makes Plain the kept answer, so the move that follows has something
                // stale to expose. Moved under Rig, Plain becomes a later sibling of Tagged, and
                // Tagged wins.
                Assert.Same(plain, Camera.Main);
                plain.SceneObject.Transform.SetParent(rig.Transform); // after the tagged one, still active
                break;
            // The new object comes after Tagged in the hierarchy, so the answer stays Tagged.
            case "a tagged camera created": new SceneObject("Later") { Tag = Camera.MainCameraTag }.AddComponent<Camera>(); break;
            case "tagged disabled, then a tagged camera created":
                tagged.Enabled = false;
                // Asking here makes the untagged fallback the kept answer, which the tagged camera
                // created next must displace.
                Assert.Same(plain, Camera.Main);
                new SceneObject("Late") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                break;
            case "scene loaded": engine.LoadScene("Next"); engine.Run(1); break;
            default: throw new ArgumentException(change);
        }

        Assert.Equal(expected, Camera.Main?.SceneObject.Name);
    }
}
