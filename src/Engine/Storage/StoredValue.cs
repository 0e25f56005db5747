namespace Kerbside.Engine.Storage;

/// <summary>Kind numbers as written in the store file; never renumber them.</summary>
internal enum StoredKind
{
    Int = 0,
    Float = 1,
    Text = 2,
}

/// <summary>One value of the store. A float keeps its exact bits, so it reads back identical.</summary>
internal readonly struct StoredValue
{
    public readonly StoredKind Kind;
    public readonly int Bits;
    public readonly string? Text;

    StoredValue(StoredKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public static StoredValue OfInt(int value) => new(StoredKind.Int, value, null);
    public static StoredValue OfFloat(float value) => new(StoredKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static StoredValue OfText(string value) => new(StoredKind.Text, 0, value);

    public float Float => BitConverter.Int32BitsToSingle(Bits);
}
