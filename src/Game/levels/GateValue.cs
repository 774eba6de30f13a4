using System.Globalization;

namespace OrbLegion.Game.Levels;

/// <summary>
/// The number on a gate, as a level file writes it and the gate shows it: "+10", "x2", "-5".
/// </summary>
public readonly record struct GateValue(GateOp Op, int Amount)
{
    public const int MaxAdd = 1000;
    public const int MaxFactor = 10;
    public const int MaxSubtract = 1000;

    /// <summary>The forms a file may write, for messages.</summary>
    public const string Forms = "\"+N\" (N balls join), \"xN\" (the army times N) or \"-N\" (N balls lost)";

    /// <summary>Whether going through it is good for the army: it gains.</summary>
    public bool Gains => Op != GateOp.Subtract;

    /// <summary>
    /// The army's count after the gate, from <paramref name="count"/> live balls, held to at most
    /// <paramref name="most"/> (a gate never takes an army past it, and never below none).
    /// </summary>
    public int Apply(int count, int most = int.MaxValue)
    {
        var c = Math.Max(0, count);
        long after = Op switch
        {
            GateOp.Add => (long)c + Amount,
            GateOp.Multiply => (long)c * Amount,
            _ => (long)c - Amount,
        };
        return (int)Math.Clamp(after, 0, Math.Max(c, most));
    }

    /// <summary>"+10", "x2", "-5".</summary>
    public override string ToString() => Op switch
    {
        GateOp.Add => "+",
        GateOp.Multiply => "x",
        _ => "-",
    } + Amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>The value a text writes, or null with why not in <paramref name="problem"/>.</summary>
    public static GateValue? Parse(string text, out string problem)
    {
        problem = "";
        var t = (text ?? "").Trim();
        if (t.Length < 2)
        {
            problem = $"is not a gate's number; write {Forms}";
            return null;
        }
        var op = t[0] switch
        {
            '+' => GateOp.Add,
            'x' or 'X' or '×' or '*' => GateOp.Multiply,
            '-' or '−' => GateOp.Subtract,
            _ => (GateOp?)null,
        };
        if (op is not { } kind)
        {
            problem = $"does not begin with +, x or -; write {Forms}";
            return null;
        }
        var digits = t[1..];
        if (!digits.All(char.IsAsciiDigit) || digits.Length > 6)
        {
            problem = $"must be a sign and a whole number, like {Forms}";
            return null;
        }
        var n = int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
        var (min, max) = kind switch
        {
            GateOp.Add => (1, MaxAdd),
            GateOp.Multiply => (2, MaxFactor),
            _ => (1, MaxSubtract),
        };
        if (n < min || n > max)
        {
            var what = kind switch
            {
                GateOp.Add => "adds",
                GateOp.Multiply => "multiplies by",
                _ => "takes",
            };
            problem = $"is out of range: a gate {what} {min} to {max}";
            return null;
        }
        return new GateValue(kind, n);
    }
}
