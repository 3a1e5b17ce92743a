using System.Globalization;

namespace Bench.Guard;

/// <summary>One measured figure beside its target; <see cref="Met"/> is null when it could not be measured.</summary>
public sealed record Figure(string Name, double Value, string Unit, string Target, bool? Met, string Note = "")
{
    public static Figure Missing(string name, string target, string why) => new(name, double.NaN, "", target, null, why);

    public string Shown => double.IsNaN(Value) ? "-" : Value.ToString(Value >= 100 || Value == Math.Floor(Value) ? "F0" : "F2", CultureInfo.InvariantCulture) + (Unit.Length > 0 ? " " + Unit : "");

    public string Verdict => Met switch { true => "met", false => "NOT MET", null => "not measured" };
}
