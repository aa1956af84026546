/*
 * Tests screen and world conversion, raycasts and point queries, pointer notices, touches, keys
 * and triggers on a headless host. Box and MakeCamera build a small scene at 100 pixels a unit,
 * and ScreenOf turns its world points into the pixels that the pointer helpers take. PointerDown,
 * PointerMove and PointerUp each run a frame themselves, so the expected notice counts include
 * those frames as well as the explicit steps. Probe components count or list what they are told.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.platform;

public class PhysicsAndPointerTests
{
    sealed class PointerProbe : Component
    {
        public int over, exits, ups;
        protected internal override void OnPointerOver() => over++;
        protected internal override void OnPointerExit() => exits++;
        protected internal override void OnPointerUp() => ups++;
    }

    /// <summary>
    /// The collider is centred on the given point and is one unit square unless a size is passed,
    /// so a box at y = -3 has its top edge at -2.5.
    /// </summary>
    static GameObject Box(string name, Vector2 at, int layer, Vector2? size = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().size = size ?? Vector2.One;
        return go;
    }

    /// <summary>A camera showing world (-5.4..5.4, -9.6..9.6) over the whole 1080 × 1920 screen: 100 pixels a unit.</summary>
    static Camera MakeCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = 9.6f;
        return camera;
    }

    /// <summary>
    /// Valid only while the camera stands at x = 0, y = 0, since (540, 960) is the middle of the
    /// screen. A test that moves the camera has to use pixels directly.
    /// </summary>
    static Vector2 ScreenOf(Vector2 world) => new(540 + world.X * 100, 960 + world.Y * 100);

    [Fact]
    public void CameraConvertsBetweenScreenAndWorld()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera();
        camera.transform.position = new Vector3(0, 3, -10);
        // 640 is 100 pixels right of the middle, so one unit to the right; 960 is the middle row,
        // so the camera's own height of 3.
        Vector3 world = camera.ScreenToWorldPoint(new Vector3(640, 960, 0));
        Assert.Equal(1f, world.X, 4);
        Assert.Equal(3f, world.Y, 4);
        Vector3 back = camera.WorldToScreenPoint(world);
        Assert.Equal(640f, back.X, 3);
        Assert.Equal(960f, back.Y, 3);
    }

    [Fact]
    public void RayMeetsTheFirstColliderOnTheMaskedLayerOnly()
    {
        using var host = new HeadlessHost();
        Box("near other layer", new Vector2(0, -1), layer: 3);
        var target = Box("Tile far", new Vector2(0, -3), layer: 8);
        Box("Tile farther", new Vector2(0, -5), layer: 8);

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(0.001f, -1), 10, 1 << 8);
        Assert.Same(target, hit.collider?.gameObject);
        // The box on layer 3 is nearer but not in the mask. The target's top edge is 2.5 below the
        // origin, and the slight tilt of the ray does not show at three decimals.
        Assert.Equal(2.5f, hit.distance, 3);

        // A ray of length 2 stops short of the edge at 2.5, and a result without a hit converts to
        // false.
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(0, -1), 2, 1 << 8));
        var inside = Physics2D.Raycast(new Vector2(0, -3), new Vector2(0, -1), 10, 1 << 8);
        // A ray that starts inside a collider meets it at once, at distance 0.
        Assert.Equal(0f, inside.distance);
    }

    [Fact]
    public void InactiveCollidersAreNotMet()
    {
        using var host = new HeadlessHost();
        var box = Box("Tile", new Vector2(0, -2), layer: 8);
        box.SetActive(false);
        Assert.False(Physics2D.Raycast(Vector2.Zero, new Vector2(0, -1), 10, 1 << 8));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, -2)));
    }

    [Fact]
    public void PointerNoticesOverEachFrameLeaveOnceAndReleaseAfterAPress()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        var probe = Box("Tile", new Vector2(0, 0), layer: 8).AddComponent<PointerProbe>();

        host.PointerDown(ScreenOf(Vector2.Zero));
        host.Step(2);
        // One notice comes from the frame that PointerDown runs and two from the steps.
        Assert.Equal(3, probe.over);

        host.PointerMove(ScreenOf(new Vector2(3, 0)));
        host.Step(2);
        Assert.Equal(1, probe.exits);
        Assert.Equal(3, probe.over);

        host.PointerUp();
        // The release is reported even though the pointer has left, because the press began on
        // this collider; the hover had already ended, so no second exit follows.
        Assert.Equal(1, probe.ups);
        Assert.Equal(1, probe.exits);
    }

    [Fact]
    public void ReleaseOverTheColliderAlsoEndsTheHover()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        var probe = Box("Tile", Vector2.Zero, layer: 8).AddComponent<PointerProbe>();
        var elsewhere = Box("Other", new Vector2(3, 0), layer: 8).AddComponent<PointerProbe>();

        host.Tap(ScreenOf(Vector2.Zero));
        // A tap gives a single over notice: the frame of the release brings the exit and the up
        // notice instead of another over.
        Assert.Equal((1, 1, 1), (probe.over, probe.exits, probe.ups));

        host.PointerDown(ScreenOf(new Vector2(3, 0)));
        host.PointerMove(ScreenOf(Vector2.Zero));
        host.PointerUp();
        Assert.Equal(1, elsewhere.ups);
        // The release goes to the collider where the press began, not to the one now under the
        // pointer, so this count stays at the 1 from the tap.
        Assert.Equal(1, probe.ups);
    }

    [Fact]
    public void OverlappingCollidersAreAllTold()
    {
        using var host = new HeadlessHost();
        MakeCamera();
        var tile = Box("Tile", Vector2.Zero, layer: 8).AddComponent<PointerProbe>();
        // The zone spans y from -0.5 to 1.5 and the tile from -0.5 to 0.5, so the origin lies in
        // both and y = 1.2 in the zone alone.
        var zone = Box("Zone", new Vector2(0, 0.5f), layer: 9, size: new Vector2(1, 2)).AddComponent<PointerProbe>();

        host.PointerDown(ScreenOf(Vector2.Zero));
        host.PointerMove(ScreenOf(new Vector2(0, 1.2f)));
        Assert.Equal((1, 1), (tile.over, tile.exits));
        Assert.Equal((2, 0), (zone.over, zone.exits));

        host.PointerUp();
        // Both were under the pointer when it went down, so both hear of the release, although the
        // tile's hover has ended.
        Assert.Equal((1, 1), (tile.ups, zone.ups));
        Assert.Equal(1, zone.exits);
    }

    [Fact]
    public void TouchesListEveryFingerWithItsPhase()
    {
        using var host = new HeadlessHost();
        // Added before the pointer goes down, so both touches begin in the same frame. The pointer
        // itself is listed as finger 0.
        host.Input.ExtraTouches.Add((1, new Vector2(100, 100)));
        host.PointerDown(new Vector2(500, 500));
        Assert.Equal(2, Input.touchCount);
        Assert.Equal((0, TouchPhase.Began), (Input.GetTouch(0).fingerId, Input.GetTouch(0).phase));
        Assert.Equal((1, TouchPhase.Began), (Input.GetTouch(1).fingerId, Input.GetTouch(1).phase));
        // Input is given with y downwards from the top, while touch positions count upwards from
        // the bottom: 1920 - 100 = 1820.
        Assert.Equal(new Vector2(100, 1820), Input.GetTouch(1).position);

        host.Input.ExtraTouches.Clear();
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        // A lifted finger stays listed for one more frame with the phase Ended, so that the game
        // can notice it.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(1).phase);
    }

    [Fact]
    public void EscapeIsReadAsKeyDownForOneFrame()
    {
        using var host = new HeadlessHost();
        bool seen = false;
        host.Input.PressKey(KeyCode.Escape);
        host.Step();
        // The result is kept here because the next step clears it again.
        seen = Input.GetKeyDown(KeyCode.Escape);
        host.Step();
        Assert.True(seen);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
    }

    sealed class TriggerProbe : Component
    {
        public readonly List<string> events = new();
        protected internal override void OnTriggerEnter2D(BoxCollider2D other) => events.Add("enter " + other.name);
        protected internal override void OnTriggerExit2D(BoxCollider2D other) => events.Add("exit " + other.name);
    }

    [Fact]
    public void TriggerReportsEnterAndLeave()
    {
        using var host = new HeadlessHost();
        var area = Box("view", Vector2.Zero, layer: 0, size: new Vector2(4, 4));
        area.GetComponent<BoxCollider2D>()!.isTrigger = true;
        var probe = area.AddComponent<TriggerProbe>();
        var block = Box("block", new Vector2(0, 10), layer: 0);
        // The block is first seen outside the area, which spans -2 to 2. Each move then gets a
        // step of its own, since a move in and out again between two frames would go unnoticed.
        host.Step();
        block.transform.position = new Vector3(0, 1, 0);
        host.Step();
        block.transform.position = new Vector3(0, -10, 0);
        host.Step();
        Assert.Equal(["enter block", "exit block"], probe.events);
    }
}
