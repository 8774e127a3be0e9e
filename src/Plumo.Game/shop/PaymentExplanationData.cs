/// <summary>One slide of an explanation slide show: its header and its text, as the remote configuration lists them.</summary>
public sealed class PaymentExplanationData
{
    public string? header { get; set; }
    public string? text { get; set; }
}
