namespace OpenCity.Scenes;

/// <summary>
/// Texts made from a whole number (a distance, a health value), each made the first time it is shown and kept, so
/// a counter on screen stops allocating once its values have been seen; a counter that only runs one way (fuel, a
/// distance across the city) has them all made at once. Values outside the table are made each time.
/// </summary>
public sealed class NumberTexts
{
    readonly string?[] made;
    readonly Func<int, string> make;

    public NumberTexts(int count, Func<int, string> make, bool allNow = false)
    {
        made = new string?[count];
        this.make = make;
        if (allNow) for (int i = 0; i < count; i++) made[i] = make(i);
    }

    public int Count => made.Length;

    public string this[int n] => (uint)n < (uint)made.Length ? made[n] ??= make(n) : make(n);
}
