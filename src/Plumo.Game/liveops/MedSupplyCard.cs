using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>One medical supply the clan fills: its logo and name, a check mark when complete, else its bar. Main thread.</summary>
public sealed class MedSupplyCard : Component
{
    public const float ToolTipSeconds = 3;

    public Image? productImage, checkMark;
    public Label? productName;
    public Vector4 completedColor = Theme.Colors.Success;
    public Slider? progressBar;
    public Button? tooltip;

    private string m_toolTip = "";

    public bool Completed => checkMark?.Enabled == true;

    public void Init(EndPointManager.MedSupplyItem medSupplyItem, bool value, float fillProgress, float kibblesProductAmount, int orderNum)
    {
        var data = medSupplyItem.medSupplyData;
        Utility.SafeFireAndForget(MediaLoader.LoadImageFromURLAsync(productImage, data?.logoUrl, CancellationToken.None));
        if (productName != null)
        {
            var name = RichText.Escape(data?.name);
            productName.Text = orderNum <= 0 ? name : name + " " + orderNum.ToString(CultureInfo.InvariantCulture);
        }
        m_toolTip = data?.toolTip ?? "";
        tooltip?.OnClick.RemoveListener(ShowToolTip);
        tooltip?.OnClick.AddListener(ShowToolTip);
        if (checkMark != null) checkMark.Enabled = value;
        progressBar?.Owner.SetActive(false);
        if (productImage != null) productImage.Color = new Vector4(1, 1, 1, 0.5f);
        if (value)
        {
            if (productName != null) productName.Color = completedColor;
            if (productImage != null) productImage.Color = Vector4.One;
        }
        else if (fillProgress > 0 && progressBar != null)
        {
            progressBar.Owner.SetActive(true);
            progressBar.MaxValue = kibblesProductAmount;
            progressBar.Value = fillProgress;
        }
    }

    private void ShowToolTip() => ToolTipManager.ShowToolTip(m_toolTip, ToolTipSeconds);

    protected override void OnDestroy() => tooltip?.OnClick.RemoveListener(ShowToolTip);
}

/// <summary>
/// How the clan's bags fill the supplies: each copy of each supply in turn, the running total counting its price; a
/// copy is complete only when the bags exceed the running total through it, and the first one that is not gets what
/// is left as its fill.
/// </summary>
public static class MedSupplyLayout
{
    public readonly record struct Card(EndPointManager.MedSupplyItem Item, bool Completed, float Fill, float Price, int OrderNum);

    public static (List<Card> Cards, int Sum) Of(IEnumerable<EndPointManager.MedSupplyItem>? items, int totalMedBags)
    {
        var cards = new List<Card>();
        var sum = 0;
        var left = totalMedBags;
        foreach (var item in items ?? [])
        {
            for (var j = 1; j <= item.count; j++)
            {
                var price = item.medSupplyData?.priceInBags ?? 0;
                sum += price;
                cards.Add(new Card(item, sum < totalMedBags, left, price, j));
                left = totalMedBags - sum;
            }
        }
        return (cards, sum);
    }

    /// <summary>The total line ("35/40") and the bar (collected over the supplies' total; 0 without supplies).</summary>
    public static (string Text, float Progress) Total(int totalMedBags, int sum) =>
        (totalMedBags.ToString(CultureInfo.InvariantCulture) + "/" + sum.ToString(CultureInfo.InvariantCulture),
            sum == 0 ? 0 : totalMedBags / (float)sum);
}
