using System.Numerics;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests;

/// <summary>A pad and the keyboard as the desktop reads them, through a fake of its devices: what goes into the frame, and how the pointer moves.</summary>
public class GamepadTests
{
    /// <summary>The devices a test sets by hand: the keyboard's keys, the mouse, a pad, the frame time.</summary>
    private sealed class FakeDevices : IDesktopDevices
    {
        public HashSet<Key> Keys { get; } = [];
        public bool IsMouseButtonDown { get; set; }
        public Vector2 MousePosition { get; set; } = new(270f, 480f);
        public int TouchCount { get; set; }
        public Vector2 TouchPosition { get; set; }
        public float FrameTime { get; set; } = 1f / 60f;
        public GamepadState Gamepad { get; set; }

        public bool IsKeyDown(Key key) => Keys.Contains(key);
    }

    private static (RaylibInputSource Source, FakeDevices Devices, InputFrame Frame) Desktop()
    {
        var devices = new FakeDevices();
        return (new RaylibInputSource(devices) { Frame = new PortraitFrame(0, 0, 540, 960) }, devices, new InputFrame());
    }

    private static void Poll(RaylibInputSource source, InputFrame frame)
    {
        frame.ClearEdges();
        source.Poll(frame);
    }

    public static TheoryData<PadButtons, float, float, Key[]> PadKeys() => new()
    {
        { PadButtons.A, 0f, 0f, [Key.PadA] },
        { PadButtons.B | PadButtons.Start, 0f, 0f, [Key.PadB, Key.PadStart] },
        { PadButtons.Left | PadButtons.Up, 0f, 0f, [Key.PadLeft, Key.PadUp] },
        // The stick past half way is the d-pad; short of it, nothing.
        { PadButtons.None, 0.6f, -0.7f, [Key.PadRight, Key.PadDown] },
        { PadButtons.None, -0.45f, 0.45f, [] },
        { PadButtons.None, float.NaN, float.PositiveInfinity, [] },
    };

    [Theory]
    [MemberData(nameof(PadKeys))]
    public void A_pads_buttons_and_its_stick_past_half_way_are_keys_with_their_edges(PadButtons buttons, float x, float y, Key[] keys)
    {
        var frame = new InputFrame();
        GamepadInput.Apply(frame, new GamepadState(buttons, new Vector2(x, y)));
        Assert.Equal(keys.Order(), frame.KeysHeld.Order());
        Assert.Equal(keys.Order(), frame.KeysDown.Order());
        frame.ClearEdges();
        GamepadInput.Apply(frame, GamepadState.None);
        Assert.Empty(frame.KeysHeld);
        Assert.Equal(keys.Order(), frame.KeysUp.Order());
    }

    [Fact]
    public void A_stick_wavering_about_half_way_holds_its_d_pad_key_once_until_it_comes_well_back()
    {
        var frame = new InputFrame();
        var downs = 0;
        foreach (var x in new[] { 0.3f, 0.55f, 0.45f, 0.52f, 0.4f, 0.6f, 0.3f, 0.55f })
        {
            frame.ClearEdges();
            GamepadInput.Apply(frame, new GamepadState(PadButtons.None, new Vector2(x, 0f)));
            downs += frame.KeysDown.Contains(Key.PadRight) ? 1 : 0;
        }
        Assert.Equal(2, downs);
    }

    [Theory]
    [InlineData(PadButtons.Right, 0f, 1f)]
    [InlineData(PadButtons.Left, 0.9f, -1f)]
    [InlineData(PadButtons.None, 0.1f, 0f)]
    [InlineData(PadButtons.None, -0.2f, 0f)]
    [InlineData(PadButtons.None, 0.6f, 0.5f)]
    [InlineData(PadButtons.None, -1f, -1f)]
    [InlineData(PadButtons.None, float.NaN, 0f)]
    public void The_pad_steers_fully_with_the_d_pad_and_with_the_stick_from_the_edge_of_its_dead_zone(PadButtons buttons, float x, float steer) =>
        Assert.Equal(steer, GamepadInput.Steer(new GamepadState(buttons, new Vector2(x, 0f))), 4);

    [Fact]
    public void Space_is_a_key_and_not_the_pointer_and_the_mouse_button_is_the_pointer()
    {
        var (source, devices, frame) = Desktop();
        devices.Keys.Add(Key.Space);
        Poll(source, frame);
        Assert.Contains(Key.Space, frame.KeysDown);
        Assert.False(frame.PointerHeld);
        devices.IsMouseButtonDown = true;
        Poll(source, frame);
        Assert.True(frame.PointerDown);
        Assert.Equal(new Vector2(270f, 480f), frame.PointerPosition);
    }

    [Fact]
    public void The_pads_a_is_a_key_and_its_stick_slides_the_pointer_as_the_arrows_do_at_its_tilt()
    {
        var (source, devices, frame) = Desktop();
        Poll(source, frame);
        devices.Gamepad = new GamepadState(PadButtons.A, new Vector2(0.6f, 0f));
        Poll(source, frame);
        Assert.Contains(Key.PadA, frame.KeysDown);
        Assert.False(frame.PointerHeld);
        // Half tilt past the dead zone: half the arrows' 0.9 frame widths a second.
        Assert.Equal(270f + (0.5f * 0.9f * 540f / 60f), frame.PointerPosition.X, 3);
        devices.Gamepad = GamepadState.None;
        devices.Keys.Add(Key.Left);
        Poll(source, frame);
        Assert.Contains(Key.PadA, frame.KeysUp);
        Assert.Equal(270f + (0.5f * 0.9f * 540f / 60f) - (0.9f * 540f / 60f), frame.PointerPosition.X, 3);
        // Pushed hard against the edge for long, it stays in the frame.
        devices.Keys.Clear();
        devices.Gamepad = new GamepadState(PadButtons.Right, default);
        for (var i = 0; i < 200; i++)
        {
            Poll(source, frame);
        }
        Assert.Equal(540f, frame.PointerPosition.X);
    }

    [Fact]
    public void A_mouse_press_begins_where_the_mouse_is_even_after_the_arrows_carried_the_pointer_away()
    {
        var (source, devices, frame) = Desktop();
        devices.Keys.Add(Key.Right);
        for (var i = 0; i < 10; i++)
        {
            Poll(source, frame);
        }
        Assert.True(frame.PointerPosition.X > 300f);
        devices.Keys.Clear();
        devices.IsMouseButtonDown = true;
        Poll(source, frame);
        Assert.True(frame.PointerDown);
        Assert.Equal(new Vector2(270f, 480f), frame.PointerPosition);
    }

    [Fact]
    public void A_scripted_pad_goes_through_the_same_mapping()
    {
        Vector2 seen = default;
        var keys = new List<bool>();
        var host = new HeadlessHost(s => s.CreateObject("probe"));
        host.Input.MoveTo(100f, 200f).Pad(new GamepadState(PadButtons.A | PadButtons.Right, default), frames: 5).Pad(GamepadState.None);
        while (host.Input.Pending > 0)
        {
            host.Advance();
            keys.Add(host.Services.Input.GetKey(Key.PadA));
            seen = host.Services.Input.MousePosition;
        }
        Assert.Equal([false, true, true, true, true, true, false], keys);
        Assert.Equal(new Vector2(100f + (5 * host.Input.PadSlidePixels), 200f), seen);
    }
}
