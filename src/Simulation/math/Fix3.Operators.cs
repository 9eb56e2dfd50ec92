namespace Vu;

public partial struct Fix3
{
    /// <summary>True when all three components have equal raw values.</summary>
    public static bool operator ==(Fix3 value1, Fix3 value2) =>
        value1.x == value2.x && value1.y == value2.y && value1.z == value2.z;

    /// <summary>True when a component differs.</summary>
    public static bool operator !=(Fix3 value1, Fix3 value2) => !(value1 == value2);

    /// <summary>The component-wise sum.</summary>
    public static Fix3 operator +(Fix3 value1, Fix3 value2) => Add(value1, value2);

    /// <summary>The component-wise difference.</summary>
    public static Fix3 operator -(Fix3 value1, Fix3 value2) => Subtract(value1, value2);

    /// <summary>Each component multiplied by the scalar.</summary>
    public static Fix3 operator *(Fix3 value1, FP value2) => Multiply(value1, value2);

    /// <summary>Each component multiplied by the scalar.</summary>
    public static Fix3 operator *(FP value1, Fix3 value2) => Multiply(value2, value1);

    /// <summary>Each component divided by the scalar (three rounded divisions).</summary>
    public static Fix3 operator /(Fix3 value1, FP value2) => Divide(value1, value2);

    /// <summary>The dot product.</summary>
    public static FP operator *(Fix3 value1, Fix3 value2) => Dot(value1, value2);

    /// <summary>The cross product.</summary>
    public static Fix3 operator %(Fix3 value1, Fix3 value2) => Cross(value1, value2);

    /// <summary>The negation of each component (the most negative raw becomes the largest value).</summary>
    public static Fix3 operator -(Fix3 value) => Negate(value);
}
