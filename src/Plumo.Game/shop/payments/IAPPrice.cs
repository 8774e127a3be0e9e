/*
 * Shows a store product's localized price on a label at Start and buys that product when the
 * button is clicked; with no product found the label keeps its text, but the click is wired all
 * the same.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>A buy button of one store product with its price label.</summary>
public sealed class IAPPrice : Component
{
    public Label? priceText;
    public string productId = "";
    private Button? button;

    protected override void OnCreate() => button = Owner.GetComponent<Button>() ?? throw new InvalidOperationException("An IAPPrice needs a button.");

    protected override void Start()
    {
        if (IAPManager.GetProductByID(productId) is { } product && priceText != null)
        {
            // Two decimals in the current culture, without a currency sign: 4.5 reads "4.50" or
            // "4,50".
            priceText.Text = product.metadata.localizedPrice.ToString("0.00", CultureInfo.CurrentCulture);
        }
        button?.OnClick.AddListener(Buy);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveAllListeners();

    private void Buy() => IAPManager.Purchase(productId);
}
