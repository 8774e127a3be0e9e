/*
 * Checks that the paywall opens when the smaller of two remaining allowances, limit minus current,
 * is used up, unless the record is unlimited.
 */
namespace Plumo.Game.Tests;

public sealed class PaywallLimitTests
{
    [Theory]
    [InlineData(false, 5, 4, 2, 2, true)]  // rooms 1 and 0
    [InlineData(false, 5, 4, 2, 1, false)] // rooms 1 and 1
    [InlineData(false, 3, 5, 9, 0, true)]  // over the overall limit
    [InlineData(true, 5, 5, 2, 2, false)]  // unlimited
    public void The_smaller_remaining_allowance_decides(bool unlimited, int overallLimit, int overallCurrent,
        int shieldLimit, int shieldCurrent, bool reached)
    {
        // In the third row the overall room is 3 - 5 = -2, so nine free shieldless places do not
        // help.
        var restrictions = new PetsRestrictions
        {
            unlimited = unlimited,
            overall = new PetsRestrictions.PetRestriction { limit = overallLimit, current = overallCurrent },
            withoutShield = new PetsRestrictions.PetRestriction { limit = shieldLimit, current = shieldCurrent },
        };
        Assert.Equal(reached, EndPointManager.IsPaywallLimitReached(restrictions));
    }

    /// <summary>
    /// A null record means no limit applies, whereas a record lacking one allowance throws instead
    /// of passing as unlimited.
    /// </summary>
    [Fact]
    public void No_record_is_no_limit_and_a_record_without_an_allowance_is_refused()
    {
        Assert.False(EndPointManager.IsPaywallLimitReached(null));
        Assert.Throws<InvalidDataException>(() => EndPointManager.IsPaywallLimitReached(new PetsRestrictions
        {
            overall = new PetsRestrictions.PetRestriction { limit = 5 },
        }));
    }
}
