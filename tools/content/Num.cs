using System.Globalization;

namespace ContentTools;

/// <summary>
/// A number as the scene files hold it: whole numbers stay whole ("12") and the rest are written
/// as the shortest text that reads back the same, always with a point ("12.0"), so a value worked
/// out in metres never turns into a whole number by accident. Sums of whole numbers stay whole.
/// </summary>
public readonly struct Num(double value, bool whole)
{
    public double Value { get; } = value;
    public bool Whole { get; } = whole;

    public static implicit operator Num(int v) => new(v, true);
    public static implicit operator Num(double v) => new(v, false);
    public static implicit operator double(Num n) => n.Value;

    public static Num operator +(Num a, Num b) => new(a.Value + b.Value, a.Whole && b.Whole);
    public static Num operator -(Num a, Num b) => new(a.Value - b.Value, a.Whole && b.Whole);
    public static Num operator *(Num a, Num b) => new(a.Value * b.Value, a.Whole && b.Whole);
    public static Num operator -(Num a) => new(-a.Value, a.Whole);

    /// <summary>Rounded to <paramref name="digits"/> decimals, correctly (half to even on the exact
    /// value); whole numbers are left as they are.</summary>
    public Num Round(int digits) => Whole ? this : new Num(RoundTo(Value, digits), false);

    public static double RoundTo(double v, int digits)
    {
        // The exact decimal expansion decides, not v * 10^digits, which is itself rounded.
        var exact = decimal.Parse(v.ToString("F20", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var r = Math.Round(exact, digits, MidpointRounding.ToEven);
        return double.Parse(r.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

    public override string ToString()
    {
        if (Whole) return ((long)Value).ToString(CultureInfo.InvariantCulture);
        if (double.IsNaN(Value)) return "NaN";
        if (double.IsInfinity(Value)) return Value > 0 ? "Infinity" : "-Infinity";
        var s = Value.ToString("R", CultureInfo.InvariantCulture);
        int e = s.IndexOf('E');
        if (e >= 0) return s[..e] + "e" + s[(e + 1)..];
        return s.Contains('.') ? s : s + ".0";
    }
}
