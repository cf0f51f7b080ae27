using System.Globalization;

namespace Chute.Game.Flow;

/// <summary>
/// The labels for a row of numbers (each place's reward, say), each written as <see cref="Prefix"/> and the number
/// times <see cref="Factor"/>. They are written when first asked for or when the numbers change, so a panel that
/// prepares them as its level loads writes nothing at the finish, where building them allocated in mid-race.
/// </summary>
internal sealed class NumberLabels(string prefix = "", int factor = 1)
{
    private int[] _for = [];
    private string[] _labels = [];

    public string Prefix { get; } = prefix;
    public int Factor { get; } = factor;

    /// <summary>Writes the labels of <paramref name="numbers"/>, unless those are the numbers they were last written for.</summary>
    public void Prepare(int[] numbers)
    {
        if (numbers.AsSpan().SequenceEqual(_for)) return;
        _for = (int[])numbers.Clone();
        _labels = new string[numbers.Length];
        for (int i = 0; i < numbers.Length; i++) _labels[i] = Prefix + (Factor * numbers[i]).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The label of <paramref name="numbers"/>[<paramref name="index"/>].</summary>
    public string Of(int[] numbers, int index)
    {
        Prepare(numbers);
        return _labels[index];
    }
}
