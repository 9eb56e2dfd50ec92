namespace Vu;

public partial class FixRandom
{
    /// <summary>Shuffles the whole list in place (one draw per element).</summary>
    public void Shuffle<T>(IList<T> list) => Shuffle(list, list.Count);

    /// <summary>
    /// Shuffles the first min(<paramref name="count"/>, length) positions in place, each drawn from all the
    /// remaining positions (one draw per shuffled position); nothing for a count of 0 or less.
    /// </summary>
    public void Shuffle<T>(IList<T> list, int count)
    {
        int length = list.Count;
        int n = Math.Min(count, length);
        for (int i = 0; i < n; i++)
        {
            int j = Next(i, length);
            T atJ = list[j];
            T atI = list[i];
            list[i] = atJ;
            list[j] = atI;
        }
    }

    /// <summary>Shuffles the whole array in place (one draw per element).</summary>
    public void Shuffle<T>(T[] array) => Shuffle(array, array.Length);

    /// <summary>
    /// Shuffles the first min(<paramref name="count"/>, length) positions in place, each drawn from all the
    /// remaining positions (one draw per shuffled position); nothing for a count of 0 or less.
    /// </summary>
    public void Shuffle<T>(T[] array, int count)
    {
        int length = array.Length;
        int n = Math.Min(count, length);
        for (int i = 0; i < n; i++)
        {
            int j = Next(i, length);
            T atJ = array[j];
            T atI = array[i];
            array[i] = atJ;
            array[j] = atI;
        }
    }
}
