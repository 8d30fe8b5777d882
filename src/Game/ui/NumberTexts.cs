namespace OpenCity.Scenes;

/// <summary>
/// Texts made from a whole number (a distance, a health value), each made the first time it is shown and kept, so
/// a counter on screen stops allocating once its values have been seen. Values outside the table are made each time.
/// </summary>
public sealed class NumberTexts
{
    readonly string?[] made;
    readonly Func<int, string> make;

    public NumberTexts(int count, Func<int, string> make)
    {
        made = new string?[count];
        this.make = make;
    }

    public string this[int n] => (uint)n < (uint)made.Length ? made[n] ??= make(n) : make(n);
}
