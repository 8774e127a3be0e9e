/// <summary>The variants of the shipped page.</summary>
public sealed partial class ShippedPage
{
    public enum ShippedPageType
    {
        Normal = 0,
        MedicalSupplies = 1,
        Delivered = 2,
    }
}
