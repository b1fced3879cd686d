using System.Globalization;
using Engine;
using Engine.UI;
using VelkinKit;

/// <summary>A currency pill on the home screen: the saved value's amount, kept current as it changes.</summary>
public sealed class CurrencyCounter : Component
{
    public ScriptableFloat? valueSF;
    public TextLabel? amountTXT;

    private Action<bool>? changed;

    public void Refresh()
    {
        if (amountTXT is null)
        {
            return;
        }

        var value = valueSF?.GetValue() ?? 0f;
        amountTXT.text = Format(value);
    }

    /// <summary>Whole amounts, thousands shortened past 10 000 so the pill keeps its width.</summary>
    public static string Format(float value)
    {
        var n = (long)MathF.Truncate(value);
        if (n >= 1_000_000)
        {
            return (n / 1_000_000f).ToString("0.#", CultureInfo.InvariantCulture) + "M";
        }

        return n >= 10_000
            ? (n / 1000f).ToString("0.#", CultureInfo.InvariantCulture) + "K"
            : n.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Awake() => changed = _ => Refresh();

    protected override void OnEnable()
    {
        if (valueSF is not null)
        {
            valueSF.OnChange += changed;
        }

        Refresh();
    }

    protected override void OnDisable()
    {
        if (valueSF is not null)
        {
            valueSF.OnChange -= changed;
        }
    }
}
