namespace Vu;

public partial struct Fix4
{
    /// <summary>True when all four components have equal raw values.</summary>
    public static bool operator ==(Fix4 value1, Fix4 value2) =>
        value1.x == value2.x && value1.y == value2.y && value1.z == value2.z && value1.w == value2.w;

    /// <summary>True when a component differs.</summary>
    public static bool operator !=(Fix4 value1, Fix4 value2) => !(value1 == value2);

    /// <summary>The component-wise sum.</summary>
    public static Fix4 operator +(Fix4 value1, Fix4 value2) => Add(value1, value2);

    /// <summary>The component-wise difference.</summary>
    public static Fix4 operator -(Fix4 value1, Fix4 value2) => Subtract(value1, value2);

    /// <summary>Each component multiplied by the scalar.</summary>
    public static Fix4 operator *(Fix4 value1, FP value2) => Multiply(value1, value2);

    /// <summary>Each component multiplied by the scalar.</summary>
    public static Fix4 operator *(FP value1, Fix4 value2) => Multiply(value2, value1);

    /// <summary>Each component divided by the scalar (four rounded divisions).</summary>
    public static Fix4 operator /(Fix4 value1, FP value2) => Divide(value1, value2);

    /// <summary>The dot product.</summary>
    public static FP operator *(Fix4 value1, Fix4 value2) => Dot(value1, value2);
}
