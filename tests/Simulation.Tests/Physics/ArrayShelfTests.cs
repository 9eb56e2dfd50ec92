namespace Vu.Tests.Physics;

public class ArrayShelfTests
{
    // Storage made on one thread and handed back on another (a tree built on one thread and used on the next)
    // goes onto the second thread's shelf, cleared, and is handed out there once, not twice.
    [Theory]
    [InlineData(4)]
    [InlineData(1 << 11)]
    public void An_array_handed_back_on_another_thread_is_handed_out_there_once(int length)
    {
        var made = ArrayShelf<long>.Rent(length);
        made[0] = 7;
        var rented = new List<long[]>();
        Exception? failure = null;
        var other = new Thread(() =>
        {
            try
            {
                ArrayShelf<long>.Return(made);
                rented.Add(ArrayShelf<long>.Rent(length));
                rented.Add(ArrayShelf<long>.Rent(length));
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        other.Start();
        other.Join();

        Assert.Null(failure);

        Assert.Equal(2, rented.Count);
        Assert.Same(made, rented[0]);
        Assert.NotSame(rented[0], rented[1]);
        Assert.All(rented, array => Assert.Equal(new long[length], array));
    }
}
