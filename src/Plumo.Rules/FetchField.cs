namespace Plumo.Rules;

/// <summary>Fetch's throws and its targets' prizes, which the game pays and the backend credits a landing for.</summary>
public static class FetchField
{
    public const int MaxThrows = 5;
    public const float KibblePrize = 10;
    public const float SmallKibblePrize = 3;
    public const float PlumoPrize = 1;
}
