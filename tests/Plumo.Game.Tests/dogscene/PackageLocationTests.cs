/*
 * Checks how PackageLocation sorts a dog's past boxes into ordered, shipped and arrived, and which
 * of them it asks the backend about. Send closes boxes on the local backend, Widget builds the
 * component with its three labels, and CountAsync then fills counters and labels together. The
 * request log, read from a mark, shows what was asked.
 */
using Plumo.Engine;
using Plumo.Engine.UI;
using static EndPointManager;

namespace Plumo.Game.Tests;

public sealed class PackageLocationTests(LocalBackendFixture backend) : DogOpsTest(backend)
{
    private PackageLocation Widget()
    {
        PackageLocation widget = null!;
        Host.Build(() =>
        {
            var o = SceneObject.Create<RectTransform>("Packages", null);
            widget = o.AddComponent<PackageLocation>();
            widget.orderedTMP = Widgets.Text(o, "", name: "Ordered");
            widget.shippedTMP = Widgets.Text(o, "", name: "Shipped");
            widget.arrivedTMP = Widgets.Text(o, "", name: "Arrived");
        });
        return widget;
    }

    // The backend names each closed box's package "{dog}-{box}".
    private void Send(float meals)
    {
        // The box goes out with the id "0"; the tests then look for it under the name the backend
        // gives, such as 100002-0.
        var box = new Box { delivered = true, packageID = "0", meals = meals, deliveredTime = DateTime.UtcNow };
        SeedClosedBox(100002, box);
        Host.Await(UpdatePetBoxesAsync("100002", box));
    }

    [Fact]
    public void Past_boxes_count_as_arrived_shipped_or_ordered_and_the_open_box_is_not_asked()
    {
        Adopt(100002);
        Send(2);
        // This request runs between the two sends, when only the first package exists, so the
        // order of these steps is part of the setup.
        Host.Await(SendAsync<List<LastDeliveryDTO>>("GET", JsonRequest(RestEnvironments.GetLastDeliveries), default));
        Send(3);
        var widget = Widget();
        var mark = LogMark();
        Box[] boxes = [new() { packageID = "100002-0" }, new() { packageID = "100002-1" }, new() { packageID = "p-3" }, new() { packageID = "0" }, new() { packageID = "" }, new() { packageID = "p-open" }];
        Host.Await(widget.CountAsync(OrgOf(100002), boxes, default));
        // The five past boxes add up to 3 + 1 + 1, so "0" and the empty id are counted although
        // they are not asked about. The last box in the array is the open one and is left out.
        Assert.Equal((3, 1, 1), (widget.orderedCounter, widget.shippedCounter, widget.arrivedCounter));
        Assert.Equal(("3", "1", "1"), (widget.orderedTMP!.Text, widget.shippedTMP!.Text, widget.arrivedTMP!.Text));
        // Only the three real past packages are asked; "0", empty and the open box are not.
        Assert.Equal(3, RequestsSince(mark, 3).Count(r => r.Contains("/packages/")));
        // The slash before the 0 keeps this pattern from matching 100002-0.
        Assert.DoesNotContain(RequestsSince(mark), r => r.Contains("p-open") || r.EndsWith("/packages/0 404"));
        Assert.Empty(Errors.Lines);

        mark = LogMark();
        // A lone box is the open one, so nothing is counted or asked, and the counters drop back
        // from 3, 1, 1 to zero.
        Host.Await(widget.CountAsync(OrgOf(100002), [new() { packageID = "100002-0" }], default));
        Assert.Equal((0, 0, 0), (widget.orderedCounter, widget.shippedCounter, widget.arrivedCounter));
        Assert.Empty(RequestsSince(mark));
    }

    /// <summary>
    /// Matching is case-sensitive and refuses "3", which a plain enum parse would accept as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("CREATED", PackageLocation.PackageStatus.CREATED)]
    [InlineData("ON_WAY", PackageLocation.PackageStatus.ON_WAY)]
    [InlineData("ARRIVED", PackageLocation.PackageStatus.ARRIVED)]
    [InlineData("arrived", null)]
    [InlineData("On_Way", null)]
    [InlineData("3", null)]
    [InlineData("DELIVERED", null)]
    [InlineData(null, null)]
    public void A_status_counts_only_by_its_exact_name(string? text, PackageLocation.PackageStatus? expected) =>
        Assert.Equal(expected, PackageLocation.StatusOf(text));
}
