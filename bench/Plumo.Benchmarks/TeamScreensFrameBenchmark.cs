using BenchmarkDotNet.Attributes;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Platform;

namespace Plumo.Benchmarks;

/// <summary>
/// One headless frame of the team screens, in the same run: the invite screen with an empty address book, with 2,000
/// contacts scrolled every frame, and with a search keystroke every frame; the team view with a 7-row and a 210-row
/// feed. No backend runs: the book is the data folder's file, the feed comes from memory.
/// </summary>
[MemoryDiagnoser]
public class TeamScreensFrameBenchmark
{
    private HeadlessHost? m_host;
    private VevAziriPopUp? m_contacts;
    private ScrollView? m_scroll;
    private int m_frame;

    [Params("contacts-empty", "contacts-2000-scrolled", "contacts-2000-search", "team-7", "team-210")]
    public string Screen { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        var contacts = Screen.StartsWith("contacts-2000", StringComparison.Ordinal) ? 2000 : 0;
        File.WriteAllText(FileAddressBook.FilePath, new JArray(Enumerable.Range(0, contacts).Select(i => new JObject
        {
            ["firstName"] = (char)('A' + i % 26) + "name" + i, ["lastName"] = "Last" + i, ["phones"] = new JArray("555" + i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture)),
        })).ToString());
        StoredSettings.SetInt(FileAddressBook.AccessKey, FileAddressBook.Granted);
        VevAziriTeamUI? team = null;
        m_host.Build(() =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app).InternetConnection.Owner.SetActive(false);
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            if (Screen.StartsWith("contacts", StringComparison.Ordinal)) m_contacts = VevAziriPopUp.Build(canvas);
            else team = VevAziriTeamUI.Build(canvas);
        });
        if (m_contacts != null)
        {
            m_contacts.Init("sunny-paws", "Sunny Paws", null, null, null);
            var want = contacts;
            var frames = 0;
            while (m_contacts.contactList.Count < want && frames++ < 10_000) m_host.Step();
            m_scroll = m_contacts.contactContainer!.Parent!.GetComponent<ScrollView>();
        }
        else
        {
            var rows = Screen == "team-210" ? 210 : 7;
            var feed = new VevAziri.ListOfActivities
            {
                result = Enumerable.Range(0, rows).Select(i => new VevAziri.Activity
                {
                    id = "a" + i, title = "Maple got a box of meals", type = "BOX_SENT", createdAt = DateTime.UtcNow.AddHours(-i),
                    metaData = new VevAziri.MetaData { pet = new VevAziri.Pet { id = "1", name = "Maple" }, boxContent = new VevAziri.BoxContent { meals = 2 } },
                }).ToList(),
            };
            team!.Init(null, null, null, feed, new global::Shelter { name = "Sunny Paws" }, "sunny-paws", null, null, null, null, null);
        }
        m_host.StepSeconds(1);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host?.Dispose();

    /// <summary>One frame, with the screen's change of that frame, and the triangles of every canvas built.</summary>
    [Benchmark]
    public int Frame()
    {
        m_frame++;
        if (Screen == "contacts-2000-scrolled") m_scroll!.VerticalNormalizedPosition = m_frame % 2 == 0 ? 0.4f : 0.6f;
        if (Screen == "contacts-2000-search") m_contacts!.OnSearchInputChanged(m_frame % 2 == 0 ? "" : "B");
        m_host!.Step();
        var triangles = 0;
        foreach (var canvas in Canvas.Live) triangles += canvas.BuildGeometry();
        return triangles;
    }
}
