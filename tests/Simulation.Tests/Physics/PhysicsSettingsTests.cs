/*
 * Pins down the static physics settings: the layer collision matrix, the pass-through rules
 * between layers, the reversal of directions, and the hash and equality of CrossInfo. The settings
 * are shared by the whole process, so the constructor resets them before each test and Dispose
 * resets them after, and the collection keeps these tests from running alongside others that
 * belong to it. Tests change the settings through static calls and read them back through Matrix,
 * GetColliderLayerMask or CheckCross; rejected layers are also observed through the captured error
 * log.
 */
using Engine;

namespace Vu.Tests.Physics;

[Collection(StaticStateCollection.Name)]
public sealed class PhysicsSettingsTests : IDisposable
{
    private readonly LogCapture console;

    public PhysicsSettingsTests()
    {
        Framework.Shutdown();
        PhysicsSettings.Reset();
        LogConsole.Quiet = true;
        console = LogConsole.Capture();
    }

    public void Dispose()
    {
        console.Dispose();
        LogConsole.Quiet = false;
        PhysicsSettings.Reset();
    }

    private static int[] Matrix() => Enumerable.Range(0, 32).Select(PhysicsSettings.GetColliderLayerMask).ToArray();

    [Fact]
    public void Constants()
    {
        Assert.Equal(-1, PhysicsSettings.LayMaskAll);
        // 2^32 / 30 is 143165576.53, cut to a whole raw value: one tick is a thirtieth of a
        // second, rounded down.
        Assert.Equal(143165576L, PhysicsSettings.DeltaTime.RawValue);
        Assert.False(PhysicsSettings.QueryInCollider);
        Assert.All(Matrix(), m => Assert.Equal(0, m));
    }

    [Fact]
    public void Collisions_set_and_clear_both_bits()
    {
        PhysicsSettings.SetLayerCollision(3, 5);
        Assert.Equal(32, PhysicsSettings.GetColliderLayerMask(3));
        Assert.Equal(8, PhysicsSettings.GetColliderLayerMask(5));
        PhysicsSettings.SetLayerCollision(4, 4);
        Assert.Equal(16, PhysicsSettings.GetColliderLayerMask(4));
        // Bit 31 is the sign bit of an int, so a mask holding only layer 31 reads as int.MinValue.
        PhysicsSettings.SetLayerCollision(31, 0);
        Assert.Equal(int.MinValue, PhysicsSettings.GetColliderLayerMask(0));
        Assert.Equal(1, PhysicsSettings.GetColliderLayerMask(31));

        PhysicsSettings.IgnoreLayerCollision(5, 3);
        Assert.Equal(0, PhysicsSettings.GetColliderLayerMask(3));
        Assert.Equal(0, PhysicsSettings.GetColliderLayerMask(5));
        Assert.Equal(16, PhysicsSettings.GetColliderLayerMask(4));
    }

    [Theory]
    [InlineData(32, 0, "SetLayerCollision Failed, 32|0")]
    [InlineData(0, 40, "SetLayerCollision Failed, 0|40")]
    public void A_layer_above_31_logs_and_changes_nothing(int a, int b, string message)
    {
        // Gives the matrix something to lose; on an empty one, a call that wrongly cleared bits
        // would go unnoticed.
        PhysicsSettings.SetLayerCollision(1, 2);
        int[] before = Matrix();
        PhysicsSettings.SetLayerCollision(a, b);
        Assert.Equal(before, Matrix());
        PhysicsSettings.IgnoreLayerCollision(a, b);
        Assert.Equal(before, Matrix());
        string[] errors = console.Messages(LogKind.Error).ToArray();
        Assert.Equal(2, errors.Length);
        Assert.EndsWith(message, errors[0]);
        Assert.EndsWith(message.Replace("Set", "Ignore"), errors[1]);
    }

    [Fact]
    public void Negative_or_out_of_range_layers_are_index_errors_that_change_nothing()
    {
        Assert.Throws<IndexOutOfRangeException>(() => PhysicsSettings.SetLayerCollision(-1, 2));
        // The first layer is valid here, so the final matrix check also shows that no half of the
        // pair is left written when the second one throws.
        Assert.Throws<IndexOutOfRangeException>(() => PhysicsSettings.SetLayerCollision(2, -1));
        Assert.Throws<IndexOutOfRangeException>(() => PhysicsSettings.GetColliderLayerMask(32));
        Assert.Throws<IndexOutOfRangeException>(() => PhysicsSettings.GetColliderLayerMask(-1));
        Assert.All(Matrix(), m => Assert.Equal(0, m));
    }

    [Fact]
    public void Directional_pass_through_holds_one_way_and_reversed_for_the_other_layer()
    {
        // One rule answers from both sides: passing right from 1 to 2 is the same as passing left
        // from 2 to 1. The check without a direction stays false, since a one-way rule does not
        // satisfy it.
        PhysicsSettings.SetCross(1, EDirectionType.Right, 2);
        Assert.True(PhysicsSettings.CheckCross(1, EDirectionType.Right, 2));
        Assert.True(PhysicsSettings.CheckCross(2, EDirectionType.Left, 1));
        Assert.False(PhysicsSettings.CheckCross(1, EDirectionType.Left, 2));
        Assert.False(PhysicsSettings.CheckCross(2, EDirectionType.Right, 1));
        Assert.False(PhysicsSettings.CheckCross(1, 2));
        Assert.False(PhysicsSettings.CheckCross(2, 1));

        PhysicsSettings.SetUnCross(1, EDirectionType.Right, 2);
        Assert.False(PhysicsSettings.CheckCross(1, EDirectionType.Right, 2));
        Assert.False(PhysicsSettings.CheckCross(2, EDirectionType.Left, 1));
        PhysicsSettings.SetUnCross(7, EDirectionType.Up, 8); // absent key: nothing
    }

    [Fact]
    public void All_direction_pass_through_holds_for_every_direction_both_ways()
    {
        PhysicsSettings.SetCross(1, 2);
        PhysicsSettings.SetCross(1, 2); // twice changes nothing
        foreach (EDirectionType d in Enum.GetValues<EDirectionType>())
        {
            Assert.True(PhysicsSettings.CheckCross(1, d, 2));
            Assert.True(PhysicsSettings.CheckCross(2, d, 1));
            Assert.False(PhysicsSettings.CheckCross(1, d, 3));
        }
        // Set as (1, 2) but removed as (2, 1): the order of the layers does not matter for a rule
        // without direction.
        PhysicsSettings.SetUnCross(2, 1);
        Assert.False(PhysicsSettings.CheckCross(1, 2));
        Assert.False(PhysicsSettings.CheckCross(2, EDirectionType.Up, 1));
    }

    /// <summary>
    /// The results fit (d + 2) &amp; 3, so diagonals and All fold onto a straight direction: All is
    /// 8, giving 10 &amp; 3 = 2, the same Down that Up (0) gives.
    /// </summary>
    [Theory]
    [InlineData(EDirectionType.Up, EDirectionType.Down)]
    [InlineData(EDirectionType.Right, EDirectionType.Left)]
    [InlineData(EDirectionType.Down, EDirectionType.Up)]
    [InlineData(EDirectionType.Left, EDirectionType.Right)]
    [InlineData(EDirectionType.RightUp, EDirectionType.Down)]
    [InlineData(EDirectionType.RightDown, EDirectionType.Left)]
    [InlineData(EDirectionType.LeftDown, EDirectionType.Up)]
    [InlineData(EDirectionType.LeftUp, EDirectionType.Right)]
    [InlineData(EDirectionType.All, EDirectionType.Down)]
    public void Reverse_direction_is_plus_two_masked(EDirectionType d, EDirectionType expected) =>
        Assert.Equal(expected, PhysicsSettings.GetReverseDirection(d));
}

public sealed class CrossInfoTests
{
    [Fact]
    public void Hash_and_equality()
    {
        // The hash is the first argument times 397, XOR the direction: 3 * 397 = 1191, and Up is
        // 0, which leaves it unchanged.
        Assert.Equal(1191, new CrossInfo(3, EDirectionType.Up).GetHashCode());
        Assert.Equal(unchecked(-5 * 397) ^ 8, new CrossInfo(-5, EDirectionType.All).GetHashCode());
        // The product wraps to 2147483251 and the XOR with 1 makes it 2147483250; without
        // unchecked this constant expression would not compile.
        Assert.Equal(unchecked(int.MaxValue * 397) ^ 1, new CrossInfo(int.MaxValue, EDirectionType.Right).GetHashCode());
        Assert.True(new CrossInfo(3, EDirectionType.Up).Equals(new CrossInfo(3, EDirectionType.Up)));
        Assert.False(new CrossInfo(3, EDirectionType.Up).Equals(new CrossInfo(3, EDirectionType.Down)));
        Assert.False(new CrossInfo(3, EDirectionType.Up).Equals((object)3));
        Assert.True(new CrossInfo(3, EDirectionType.Up).Equals((object)new CrossInfo(3, EDirectionType.Up)));
    }
}
