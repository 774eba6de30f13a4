using System.Globalization;
using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Pieces;

/// <summary>
/// A finale wall's show: when the army reaches it, the number counts down by the balls it took,
/// and if that was all the wall asks, the wall bursts, its blocks flying off and shrinking away;
/// an army too small leaves it standing with what it still asks.
/// </summary>
public sealed class BossWallLook : Behaviour
{
    /// <summary>Seconds the number takes to count down.</summary>
    public const float CountSeconds = 0.25f;

    /// <summary>Seconds the blocks fly before they are gone.</summary>
    public const float BurstSeconds = 1.1f;

    internal GateRow? row;
    internal WorldText? number;
    internal int count;
    internal List<Transform> blocks = [];

    private float _clock = -1f;
    private int _took;
    private int _shown = int.MinValue;
    private bool _broken;
    private Vector3[] _velocity = [];
    private Vector3[] _spin = [];
    private Vector3[] _size = [];

    /// <summary>Whether the army broke through it.</summary>
    public bool Broken => _broken;

    protected override void OnStarted()
    {
        Show(count);
        if (row is not null)
        {
            row.Opened += Opened;
        }
    }

    protected override void OnDestroyed()
    {
        if (row is not null)
        {
            row.Opened -= Opened;
        }
    }

    private void Opened(int lane, int took)
    {
        _took = took;
        _clock = 0f;
    }

    protected override void OnFrame()
    {
        if (_clock < 0f)
        {
            return;
        }
        _clock += Time.DeltaTime;
        var counted = Math.Min(1f, _clock / CountSeconds);
        Show(count - (int)MathF.Round(_took * counted));
        if (counted < 1f)
        {
            return;
        }
        if (_took < count)
        {
            // Too small an army: the wall stands, asking for the rest.
            _clock = -1f;
            return;
        }
        if (!_broken)
        {
            Burst();
        }
        var t = _clock - CountSeconds;
        var dt = Time.DeltaTime;
        var shrink = MathF.Max(0f, 1f - (t / BurstSeconds));
        for (var i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            _velocity[i] += new Vector3(0f, -14f * dt, 0f);
            b.Position += _velocity[i] * dt;
            b.Rotation *= Quaternion.CreateFromYawPitchRoll(_spin[i].Y * dt, _spin[i].X * dt, _spin[i].Z * dt);
            b.LocalScale = _size[i] * shrink;
        }
        if (t >= BurstSeconds)
        {
            _clock = -1f;
            GameObject.SetActive(false);
        }
    }

    /// <summary>Sends every block off from the middle of the wall, up and forward; the same every run.</summary>
    private void Burst()
    {
        _broken = true;
        number?.GameObject.SetActive(false);
        var middle = Transform.Position;
        _velocity = new Vector3[blocks.Count];
        _spin = new Vector3[blocks.Count];
        _size = new Vector3[blocks.Count];
        for (var i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            var away = b.Position - middle;
            var u = Fraction((i + 1) * 0.618034f);
            var v = Fraction((i + 1) * 0.414214f);
            _velocity[i] = new Vector3(away.X * 1.6f, 5f + (5f * u), 6f + (8f * v));
            _spin[i] = new Vector3(4f * (u - 0.5f), 6f * (v - 0.5f), 5f * (u - v));
            _size[i] = b.LocalScale;
        }
    }

    private void Show(int left)
    {
        if (left == _shown || number is null)
        {
            return;
        }
        _shown = left;
        number.Text = "-" + Math.Max(0, left).ToString(CultureInfo.InvariantCulture);
    }

    private static float Fraction(float v) => v - MathF.Floor(v);
}
