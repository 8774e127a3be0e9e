/*
 * Holds the state outlines as plain data and turns them into map coordinates. ProjectedRings runs
 * each longitude and latitude pair of a state through Project, and LabelPoint works on those
 * projected rings to find a spot for the text. Nothing is cached, so each call projects the
 * state's rings again. The four constants fix the scale and origin for outlines and labels alike,
 * while the shelter pins take their anchors from the shelter records, so a change here doesn't
 * move them.
 */
using System.Numerics;

/// <summary>
/// The 48 contiguous states as simplified outlines (longitude, latitude), keyed by the two-letter code the shelter
/// addresses use, and the projection into the map's own units: centred on the map, y up.
/// </summary>
public static class UsStateShapes
{
    /// <summary>
    /// Smaller than the latitude factor, as a degree of longitude is shorter on the ground than one
    /// of latitude away from the equator; equal factors would stretch the states sideways.
    /// Washington's first point, (-124.7, 48.4), becomes (-28.7 * 26.8, 10.9 * 34) = (-769.16,
    /// 370.6).
    /// </summary>
    public const float UnitsPerDegreeX = 26.8f;
    /// <summary>
    /// Colorado, 7 degrees wide and 4 high, comes out at 187.6 by 136 units.
    /// </summary>
    public const float UnitsPerDegreeY = 34f;
    /// <summary>
    /// Lies at x = 0, with the west negative and the east positive. The outlines run from -124.7 to
    /// -67 degrees, so x goes from about -769 to 777.
    /// </summary>
    public const float CentreLongitude = -96f;
    /// <summary>
    /// Lies at y = 0, with the north positive. The outlines run from 25.1 to 49.4 degrees, so y
    /// goes from about -422 to 405.
    /// </summary>
    public const float CentreLatitude = 37.5f;

    /// <summary>A point of the map from a longitude and latitude.</summary>
    public static Vector2 Project(float longitude, float latitude) =>
        new((longitude - CentreLongitude) * UnitsPerDegreeX, (latitude - CentreLatitude) * UnitsPerDegreeY);

    /// <summary>
    /// Each ring is a flat list of longitude, latitude, longitude, latitude and so on.
    /// ProjectedRings halves the length to count points, so an odd value at the end would be
    /// dropped. The first point isn't repeated at the end; whoever draws the ring has to close it.
    /// A state needs at least one ring and each ring at least one point, because LabelPoint throws
    /// on an empty sequence. Record equality compares Rings by reference, not by content.
    /// </summary>
    public sealed record State(string Id, string Name, float[][] Rings);

    /// <summary>
    /// Neighbours repeat the points of their common border: Washington and Oregon share five, from
    /// (-124, 46.3) to (-116.9, 46), and the corner (-109.05, 37) stands in Utah, Colorado, Arizona
    /// and New Mexico. Move such a point in each state that has it, or a gap or overlap opens.
    /// Michigan and New York have two rings, the others one. The field is readonly but its arrays
    /// aren't, so treat them as fixed.
    /// </summary>
    public static readonly State[] All =
    [
        new("WA", "Washington", [[-124.7f, 48.4f, -122.8f, 49f, -117f, 49f, -117f, 46.4f, -116.9f, 46f, -119f, 46f, -121f, 45.65f, -122.6f, 45.6f, -124f, 46.3f]]),
        new("OR", "Oregon", [[-124f, 46.3f, -122.6f, 45.6f, -121f, 45.65f, -119f, 46f, -116.9f, 46f, -116.5f, 45.5f, -117f, 44.3f, -117f, 42f, -124.2f, 42f, -124.5f, 43f, -123.9f, 45.5f]]),
        new("CA", "California", [[-124.2f, 42f, -120f, 42f, -120f, 39f, -114.6f, 35f, -114.7f, 32.7f, -117.1f, 32.5f, -118.5f, 34f, -120.6f, 34.5f, -121.9f, 36.6f, -122.5f, 37.8f, -123.7f, 39f, -124.4f, 40.4f]]),
        new("NV", "Nevada", [[-120f, 42f, -114f, 42f, -114f, 36.2f, -114.6f, 35f, -120f, 39f]]),
        new("ID", "Idaho", [[-117f, 49f, -116.05f, 49f, -116.05f, 47.9f, -115.7f, 47.4f, -114.6f, 46.6f, -114f, 45.6f, -113f, 44.5f, -111.05f, 44.5f, -111.05f, 42f, -117f, 42f, -117f, 44.3f, -116.5f, 45.5f, -116.9f, 46f, -117f, 46.4f]]),
        new("MT", "Montana", [[-116.05f, 49f, -104.05f, 49f, -104.05f, 45f, -111.05f, 45f, -111.05f, 44.5f, -113f, 44.5f, -114f, 45.6f, -114.6f, 46.6f, -115.7f, 47.4f, -116.05f, 47.9f]]),
        new("WY", "Wyoming", [[-111.05f, 45f, -104.05f, 45f, -104.05f, 41f, -111.05f, 41f]]),
        new("UT", "Utah", [[-114f, 42f, -111.05f, 42f, -111.05f, 41f, -109.05f, 41f, -109.05f, 37f, -114.05f, 37f]]),
        new("CO", "Colorado", [[-109.05f, 41f, -102.05f, 41f, -102.05f, 37f, -109.05f, 37f]]),
        new("AZ", "Arizona", [[-114.05f, 37f, -109.05f, 37f, -109.05f, 31.3f, -111.1f, 31.3f, -114.8f, 32.5f, -114.7f, 32.7f, -114.6f, 35f, -114f, 36.2f]]),
        new("NM", "New Mexico", [[-109.05f, 37f, -103f, 37f, -103f, 32f, -106.6f, 32f, -106.5f, 31.8f, -108.2f, 31.8f, -108.2f, 31.3f, -109.05f, 31.3f]]),
        new("ND", "North Dakota", [[-104.05f, 49f, -97.2f, 49f, -96.6f, 46f, -104.05f, 46f]]),
        new("SD", "South Dakota", [[-104.05f, 46f, -96.6f, 46f, -96.45f, 43.5f, -96.5f, 42.5f, -98.5f, 43f, -104.05f, 43f]]),
        new("NE", "Nebraska", [[-104.05f, 43f, -98.5f, 43f, -96.5f, 42.5f, -95.8f, 40f, -102.05f, 40f, -102.05f, 41f, -104.05f, 41f]]),
        new("KS", "Kansas", [[-102.05f, 40f, -95.3f, 40f, -94.6f, 39.1f, -94.6f, 37f, -102.05f, 37f]]),
        new("OK", "Oklahoma", [[-103f, 37f, -94.6f, 37f, -94.45f, 35.4f, -94.5f, 33.6f, -96f, 33.9f, -97.1f, 33.7f, -98.5f, 34.1f, -100f, 34.56f, -100f, 36.5f, -103f, 36.5f]]),
        new("TX", "Texas", [[-106.6f, 32f, -103f, 32f, -103f, 36.5f, -100f, 36.5f, -100f, 34.56f, -98.5f, 34.1f, -97.1f, 33.7f, -96f, 33.9f, -94.5f, 33.6f, -94.05f, 33f, -94.05f, 31f, -93.7f, 29.7f, -94.7f, 29.3f, -97.2f, 27.6f, -97.4f, 25.9f, -99.1f, 26.4f, -101.4f, 29.8f, -102.7f, 29.7f, -104.5f, 29.6f, -106.5f, 31.8f]]),
        new("MN", "Minnesota", [[-97.2f, 49f, -95.15f, 49f, -95.15f, 49.4f, -94.8f, 48.7f, -92f, 48.4f, -89.6f, 47.9f, -92.1f, 46.7f, -92.3f, 46.1f, -92.9f, 45.6f, -92.8f, 44.7f, -91.2f, 43.5f, -96.45f, 43.5f, -96.6f, 46f]]),
        new("IA", "Iowa", [[-96.45f, 43.5f, -91.2f, 43.5f, -90.6f, 42.5f, -90.2f, 41.8f, -91.4f, 40.4f, -95.8f, 40.6f, -96.5f, 42.5f]]),
        new("MO", "Missouri", [[-95.8f, 40.6f, -91.4f, 40.4f, -90.2f, 38.8f, -89.5f, 37f, -89.5f, 36.5f, -89.7f, 36f, -90.4f, 36f, -90.15f, 36.5f, -94.6f, 36.5f, -94.6f, 39.1f, -95.3f, 40f]]),
        new("AR", "Arkansas", [[-94.6f, 36.5f, -90.15f, 36.5f, -90.4f, 36f, -89.7f, 36f, -90.3f, 35f, -91.15f, 33f, -94.05f, 33f, -94.5f, 33.6f, -94.45f, 35.4f]]),
        new("LA", "Louisiana", [[-94.05f, 33f, -91.15f, 33f, -91.6f, 31f, -89.7f, 31f, -89.5f, 30.2f, -89.4f, 29f, -91.5f, 29.4f, -93.7f, 29.7f, -94.05f, 31f]]),
        new("MS", "Mississippi", [[-90.3f, 35f, -88.2f, 35f, -88.4f, 30.4f, -89.5f, 30.2f, -89.7f, 31f, -91.6f, 31f, -91.15f, 33f]]),
        new("AL", "Alabama", [[-88.2f, 35f, -85.6f, 35f, -85f, 32f, -85f, 31f, -87.6f, 31f, -87.5f, 30.3f, -88.4f, 30.4f]]),
        new("TN", "Tennessee", [[-89.5f, 36.5f, -83.7f, 36.6f, -81.65f, 36.6f, -84.3f, 35f, -85.6f, 35f, -88.2f, 35f, -90.3f, 35f, -89.7f, 36f]]),
        new("KY", "Kentucky", [[-89.5f, 36.5f, -83.7f, 36.6f, -82f, 37.5f, -82.6f, 38.4f, -84.8f, 39.1f, -86f, 37.9f, -88.1f, 37.5f, -89.2f, 37f]]),
        new("IL", "Illinois", [[-90.6f, 42.5f, -87.8f, 42.5f, -87.5f, 41.7f, -87.5f, 39.2f, -88.1f, 37.5f, -89.2f, 37f, -89.5f, 37f, -90.2f, 38.8f, -91.4f, 40.4f, -90.2f, 41.8f]]),
        new("WI", "Wisconsin", [[-92.9f, 45.6f, -92.3f, 46.1f, -92.1f, 46.7f, -90.4f, 46.6f, -88f, 45.8f, -87.6f, 45.1f, -87.8f, 42.5f, -90.6f, 42.5f, -91.2f, 43.5f, -92.8f, 44.7f]]),
        new("MI", "Michigan", [
            [-86.8f, 41.76f, -84.8f, 41.7f, -83.5f, 41.7f, -82.5f, 43f, -82.4f, 43.9f, -83.3f, 44.2f, -83.3f, 45.2f, -84.7f, 45.8f, -86.3f, 44.5f, -86.5f, 43.5f, -86.2f, 42.3f],
            [-90.4f, 46.6f, -88f, 47.4f, -84.6f, 46.5f, -84.7f, 45.95f, -86.5f, 45.7f, -87.6f, 45.1f, -88f, 45.8f],
        ]),
        new("IN", "Indiana", [[-87.5f, 41.7f, -84.8f, 41.7f, -84.8f, 39.1f, -86f, 37.9f, -88.1f, 37.5f, -87.5f, 39.2f]]),
        new("OH", "Ohio", [[-84.8f, 41.7f, -83.5f, 41.7f, -80.5f, 42f, -80.5f, 40.6f, -80.9f, 39.6f, -82.6f, 38.4f, -84.8f, 39.1f]]),
        new("WV", "West Virginia", [[-80.5f, 40.6f, -80.5f, 39.72f, -79.5f, 39.72f, -79.5f, 39.2f, -77.8f, 39.6f, -77.8f, 39.3f, -79.5f, 38.5f, -80.3f, 37.5f, -82f, 37.5f, -82.6f, 38.4f, -80.9f, 39.6f]]),
        new("VA", "Virginia", [[-83.7f, 36.6f, -75.9f, 36.55f, -76.3f, 37.9f, -77f, 38.8f, -77.8f, 39.3f, -79.5f, 38.5f, -80.3f, 37.5f, -82f, 37.5f]]),
        new("NC", "North Carolina", [[-84.3f, 35f, -81.65f, 36.6f, -75.9f, 36.55f, -75.5f, 35.2f, -77f, 34.5f, -78.5f, 33.85f, -79.7f, 34.8f, -80.8f, 35.1f, -82.4f, 35.2f, -83.1f, 35f]]),
        new("SC", "South Carolina", [[-83.1f, 35f, -82.4f, 35.2f, -80.8f, 35.1f, -79.7f, 34.8f, -78.5f, 33.85f, -79.2f, 33.2f, -80.9f, 32f, -81.5f, 33f, -82.2f, 33.6f, -83.3f, 34.7f]]),
        new("GA", "Georgia", [[-85.6f, 35f, -84.3f, 35f, -83.1f, 35f, -83.3f, 34.7f, -82.2f, 33.6f, -81.5f, 33f, -80.9f, 32f, -81.5f, 30.7f, -82.2f, 30.57f, -84.9f, 30.7f, -85f, 31f, -85f, 32f]]),
        new("FL", "Florida", [[-87.6f, 31f, -85f, 31f, -84.9f, 30.7f, -82.2f, 30.57f, -81.5f, 30.7f, -80.5f, 28.5f, -80f, 26.5f, -80.4f, 25.2f, -81.1f, 25.1f, -81.8f, 26.1f, -82.7f, 27.5f, -82.6f, 28.8f, -83.7f, 29.9f, -84.4f, 29.9f, -85.4f, 29.7f, -86.5f, 30.4f, -87.5f, 30.3f]]),
        new("PA", "Pennsylvania", [[-80.5f, 42f, -79.76f, 42f, -75.35f, 42f, -75.1f, 41.8f, -74.7f, 41.35f, -75.1f, 40.6f, -75.5f, 39.8f, -75.8f, 39.72f, -79.5f, 39.72f, -80.5f, 39.72f, -80.5f, 40.6f]]),
        new("NY", "New York", [
            [-79.76f, 42f, -79.1f, 43.3f, -76.3f, 43.5f, -75.4f, 44.6f, -74.7f, 45f, -73.35f, 45f, -73.25f, 42.75f, -73.5f, 42.05f, -73.65f, 41f, -74f, 40.7f, -74.2f, 41.1f, -74.7f, 41.35f, -75.1f, 41.8f, -75.35f, 42f],
            [-73.9f, 40.75f, -71.9f, 41.1f, -72.6f, 40.85f, -73.9f, 40.55f],
        ]),
        new("NJ", "New Jersey", [[-74.7f, 41.35f, -74.2f, 41.1f, -74f, 40.7f, -74f, 40f, -74.9f, 38.95f, -75.5f, 39.6f, -75.1f, 40.6f]]),
        new("DE", "Delaware", [[-75.8f, 39.72f, -75.5f, 39.8f, -75.05f, 38.45f, -75.7f, 38.45f]]),
        new("MD", "Maryland", [[-79.5f, 39.72f, -75.8f, 39.72f, -75.7f, 38.45f, -75.05f, 38.45f, -75.2f, 38f, -76.3f, 37.9f, -77f, 38.8f, -77.8f, 39.3f, -77.8f, 39.6f, -79.5f, 39.2f]]),
        new("CT", "Connecticut", [[-73.5f, 42.05f, -71.8f, 42f, -71.85f, 41.3f, -73.65f, 41f]]),
        new("RI", "Rhode Island", [[-71.8f, 42f, -71.4f, 42f, -71.1f, 41.5f, -71.85f, 41.3f]]),
        new("MA", "Massachusetts", [[-73.25f, 42.75f, -71.3f, 42.7f, -70.8f, 42.87f, -70.6f, 42.6f, -71f, 42.2f, -70.5f, 41.8f, -70f, 42.05f, -69.95f, 41.7f, -70.6f, 41.55f, -71.1f, 41.5f, -71.4f, 42f, -71.8f, 42f, -73.5f, 42.05f]]),
        new("VT", "Vermont", [[-73.35f, 45f, -71.5f, 45f, -72.5f, 42.73f, -73.25f, 42.75f]]),
        new("NH", "New Hampshire", [[-71.5f, 45f, -71.1f, 45.3f, -70.7f, 43.1f, -70.8f, 42.87f, -71.3f, 42.7f, -72.5f, 42.73f]]),
        new("ME", "Maine", [[-71.1f, 45.3f, -70f, 46.7f, -69.2f, 47.45f, -68.2f, 47.35f, -67.8f, 47.1f, -67.8f, 45.7f, -67f, 44.8f, -68.8f, 44.3f, -70.2f, 43.6f, -70.7f, 43.1f]]),
    ];

    /// <summary>The state's outline rings in map units.</summary>
    public static Vector2[][] ProjectedRings(State state) =>
        state.Rings.Select(r => Enumerable.Range(0, r.Length / 2).Select(i => Project(r[2 * i], r[2 * i + 1])).ToArray()).ToArray();

    /// <summary>Where the state's name and count sit: the centre of its largest ring's box.</summary>
    public static Vector2 LabelPoint(State state)
    {
        // Compares the rings by the area of their bounding boxes, not their true area. For
        // Michigan the first ring measures 117.92 by 139.4, about 16438, and the second 155.44 by
        // 78.2, about 12155, so the label goes to the first. On a tie the earlier ring wins, since
        // the sort is stable.
        var ring = ProjectedRings(state).OrderByDescending(r => (r.Max(p => p.X) - r.Min(p => p.X)) * (r.Max(p => p.Y) - r.Min(p => p.Y))).First();
        // The middle of the box rather than the centre of mass, so a long arm of the outline pulls
        // the point towards itself. Michigan's first ring gives (305.52, 212.5), which is
        // longitude -84.6 and latitude 43.75.
        return new Vector2((ring.Min(p => p.X) + ring.Max(p => p.X)) / 2, (ring.Min(p => p.Y) + ring.Max(p => p.Y)) / 2);
    }
}
