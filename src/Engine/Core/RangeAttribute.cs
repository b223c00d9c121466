using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Engine.Core;

/// <summary>
/// The values content may give a number field: one line next to the field, checked when templates and levels load,
/// so a value outside is a file:line:col error in <c>validate</c> and never reaches play:
/// <code>[Range(0, 500)] public int count;</code>
/// Works on every whole-number and floating-point type, on each component of a <see cref="Vector2"/> or
/// <see cref="Vector3"/>, and on each element of an array or list of those. Both ends are allowed.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class RangeAttribute : Attribute
{
    public RangeAttribute(double min, double max)
    {
        if (!(min <= max)) throw new ArgumentOutOfRangeException(nameof(max), $"range {min}..{max} is empty");
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }

    /// <summary>True when <paramref name="value"/> (each of its numbers) lies in range; else the first number
    /// outside it in <paramref name="outside"/>.</summary>
    public bool Allows(object? value, out double outside)
    {
        outside = 0;
        switch (value)
        {
            case null: return true;
            case Vector2 v: return Allows(v.X, out outside) && Allows(v.Y, out outside);
            case Vector3 v: return Allows(v.X, out outside) && Allows(v.Y, out outside) && Allows(v.Z, out outside);
            case string: return true;
            case IEnumerable items:
                foreach (object? item in items)
                    if (!Allows(item, out outside)) return false;
                return true;
            case IConvertible number when value.GetType().IsPrimitive && value is not (bool or char):
                double d = number.ToDouble(CultureInfo.InvariantCulture);
                outside = d;
                return d >= Min && d <= Max; // NaN is outside every range
            default: return true;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Min:G}..{Max:G}");
}
