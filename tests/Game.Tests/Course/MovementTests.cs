using System.Numerics;
using Controllers;
using Movements;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Course;

public class MovementTests
{
    /// <summary>Runs a mover every frame on a body with a skin, as the leader does.</summary>
    private sealed class Driver : Behaviour
    {
        public Movement? Mover;
        public InputController? Pointer;
        public Transform? Skin;
        public float Sensitivity = 1f;
        public float Max = 100f;
        public float Min = -100f;
        public bool Transverse;
        public float RotSpeed;
        public bool Forward;
        public bool AlongZ;

        protected override void OnCreated()
        {
            Pointer = new InputController(Input);
            Mover = new Movement(GetComponent<Rigidbody>()!, Pointer);
        }

        protected override void OnFrame()
        {
            if (Forward)
            {
                Mover!.VerticalMover(new Vector3(0f, 0f, 1f), 5f, false, Skin, RotSpeed);
            }
            if (AlongZ)
            {
                Mover!.HorizontalMoverZ(Sensitivity, Max, Min, Transverse, Skin, 10f);
            }
            else
            {
                Mover!.HorizontalMover(Sensitivity, Max, Min, Transverse, Skin, 0f, 0f, 0f, false);
            }
        }
    }

    private static (HeadlessHost Host, Driver Driver) Build(Action<Driver>? tune = null)
    {
        Driver driver = null!;
        var host = new HeadlessHost(s =>
        {
            var body = s.CreateObject("leader");
            body.AddComponent(new Rigidbody { IsKinematic = true });
            var skin = s.CreateObject("skin");
            driver = body.AddComponent(new Driver { Skin = skin.Transform });
            tune?.Invoke(driver);
        }, frameDelta: Clock.FixedStep);
        host.Advance();
        return (host, driver);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, -2f)]
    public void A_drag_moves_by_its_pixels_times_sensitivity_times_the_frame_and_its_first_frame_not_at_all(bool transverse, float expected)
    {
        var (host, driver) = Build(d => d.Transverse = transverse);
        host.Input.PressAt(100f, 300f);
        host.Advance();
        Assert.Equal(0f, driver.Transform.Position.X);
        host.Input.MoveTo(200f, 300f);
        host.Advance();
        Assert.Equal(expected, driver.Transform.Position.X, 5);
        // Held still: no sideways motion.
        host.Advance(5);
        Assert.Equal(expected, driver.Transform.Position.X, 5);
        Assert.Equal(driver.Transform.Position, driver.Skin!.Position);
    }

    [Fact]
    public void A_one_frame_tap_moves_nothing_and_a_new_press_starts_from_where_the_finger_lands()
    {
        var (host, driver) = Build();
        host.Input.Tap(100f, 300f);
        host.AdvanceInput();
        Assert.Equal(0f, driver.Transform.Position.X);
        host.Input.PressAt(100f, 300f).MoveTo(150f, 300f).Release().PressAt(400f, 300f).MoveTo(410f, 300f);
        host.AdvanceInput();
        // 50 px, then 10 px: the jump from 150 to 400 between the drags counts for nothing.
        Assert.Equal(60f * Clock.FixedStep, driver.Transform.Position.X, 4);
    }

    [Fact]
    public void The_band_clamps_the_drag_and_a_drag_back_leaves_the_edge_at_once()
    {
        var (host, driver) = Build(d =>
        {
            d.Max = 3f;
            d.Min = -3f;
        });
        host.Input.PressAt(0f, 300f).MoveTo(500f, 300f).MoveTo(540f, 300f);
        host.AdvanceInput();
        Assert.Equal(3f, driver.Transform.Position.X);
        host.Input.MoveTo(490f, 300f);
        host.AdvanceInput();
        Assert.Equal(3f - (50f * Clock.FixedStep), driver.Transform.Position.X, 4);
        host.Input.MoveTo(-2000f, 300f);
        host.AdvanceInput();
        Assert.Equal(-3f, driver.Transform.Position.X);
    }

    [Fact]
    public void A_drag_across_the_whole_float_range_in_a_frame_of_no_time_leaves_the_leader_where_it_is()
    {
        var (host, driver) = Build(d =>
        {
            d.Max = 4f;
            d.Min = -4f;
        });
        host.Input.PressAt(100f, 300f).MoveTo(130f, 300f);
        host.AdvanceInput();
        var x = driver.Transform.Position.X;
        // Time stands still (the frame a pause resumes on); infinity times nothing is no place.
        host.Scene.Time.TimeScale = 0f;
        host.Input.MoveTo(-float.MaxValue, 300f);
        host.AdvanceInput();
        host.Input.MoveTo(float.MaxValue, 300f);
        host.AdvanceInput();
        Assert.Equal(x, driver.Transform.Position.X);
        host.Scene.Time.TimeScale = 1f;
        host.Input.MoveTo(-float.MaxValue, 300f);
        host.AdvanceInput();
        Assert.Equal(-4f, driver.Transform.Position.X);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1f, -100f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 1f, -100f)]
    public void A_drag_too_long_for_a_float_goes_to_the_band_edge_or_while_time_stands_still_nowhere(bool alongZ, float timeScale, float expected)
    {
        var (host, driver) = Build(d => d.AlongZ = alongZ);
        host.Input.PressAt(float.MaxValue, 300f);
        host.Advance();
        host.Scene.Time.TimeScale = timeScale;
        host.Input.MoveTo(-float.MaxValue, 300f);
        host.Advance();
        var p = driver.Transform.Position;
        Assert.Equal(expected, alongZ ? p.Z : p.X);
    }

    [Theory]
    [InlineData(0f, 500f)]
    [InlineData(40f, 460f)]
    [InlineData(500f, 0f)]
    [InlineData(600f, -100f)]
    public void The_skin_rolls_about_world_x_at_500_less_the_ball_count(float count, float degreesPerSecond)
    {
        var (host, driver) = Build(d =>
        {
            d.Forward = true;
            d.RotSpeed = count;
        });
        var start = driver.Transform.Position;
        host.Advance(10);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degreesPerSecond * 11 * Clock.FixedStep * MathF.PI / 180f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, driver.Skin!.Rotation)) > 0.99999f, $"{driver.Skin.Rotation}");
        Assert.Equal(5f * 10 * Clock.FixedStep, driver.Transform.Position.Z - start.Z, 4);
    }

    [Fact]
    public void The_drag_along_z_yaws_the_skin_and_logs_a_transverse_drag()
    {
        var (host, driver) = Build(d =>
        {
            d.AlongZ = true;
            d.Transverse = true;
        });
        host.Input.PressAt(100f, 300f).MoveTo(150f, 300f);
        host.AdvanceInput();
        Assert.Equal(-50f * Clock.FixedStep, driver.Transform.Position.Z, 4);
        Assert.Equal(0f, driver.Transform.Position.X);
        Assert.Equal(50f * 10f * Clock.FixedStep, driver.Skin!.EulerAngles.Y, 2);
        Assert.Contains("transverse X ", host.Log.Lines.Select(l => l.Text));
        // Released, every frame starts a turn of the skin back to the body's heading.
        host.Input.Release();
        host.AdvanceInput();
        host.AdvanceSeconds(1);
        Assert.Equal(0f, driver.Skin.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(30f, 0f, 90f, 30f)]
    [InlineData(120f, 0f, 90f, 90f)]
    [InlineData(-20f, 0f, 90f, 0f)]
    [InlineData(350f, -30f, 30f, 350f)]
    [InlineData(200f, -30f, 30f, 330f)]
    [InlineData(100f, -30f, 30f, 30f)]
    [InlineData(725f, 0f, 90f, 5f)]
    public void ClampAngle_works_round_the_circle(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, Movement.ClampAngle(angle, min, max), 3);

    [Fact]
    public void The_pointer_view_reads_button_0_of_the_frame()
    {
        var (host, driver) = Build();
        host.Input.PressAt(12f, 34f);
        host.Advance();
        Assert.True(driver.Pointer!.MouseDown);
        Assert.True(driver.Pointer.MouseHold);
        Assert.Equal(new Vector3(12f, 34f, 0f), driver.Pointer.mousPos);
        host.Advance();
        Assert.False(driver.Pointer.MouseDown);
        host.Input.Release();
        host.Advance();
        Assert.True(driver.Pointer.MouseUp);
        Assert.False(driver.Pointer.MouseHold);
    }
}
