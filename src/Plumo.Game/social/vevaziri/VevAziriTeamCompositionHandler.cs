namespace VevAziri;

/// <summary>
/// The player's team in each shelter, the members of the team looked at last and the owner's invitations of a
/// shelter. Each fetch ends false on a failure and keeps what it had. The all-teams fetch asks once unless forced; no
/// fetch guards against an overlapping one (the later reply wins). Owned by the home screen. Main thread.
/// </summary>
public sealed class VevAziriTeamCompositionHandler
{
    public const string AllTeamsTitle = "team composition";
    public const string TeamTitle = "Team";
    public const string InvitationsTitle = "Invitations";

    /// <summary>The player's team in one shelter.</summary>
    public readonly record struct TeamInitialDetails(string id, bool isOwner);

    private readonly Dictionary<string, TeamInitialDetails> m_table = new(StringComparer.Ordinal);
    private AlertDialog? alertDialog;

    public TeamListForMember? TeamMembers { get; private set; }
    public ListOfInvitation? Invitations { get; private set; }
    public bool calledOnce { get; private set; }
    public ListOfTeam? allTeamsList { get; private set; }
    public IReadOnlyDictionary<string, TeamInitialDetails> AllTeamsTable => m_table;

    public void Init(AlertDialog? dialog)
    {
        alertDialog = dialog;
        UnInit();
    }

    public void UnInit()
    {
        TeamMembers = null;
        Invitations = null;
    }

    public bool DoesTeamInCurrentShelterExist(string? shelterId) => shelterId != null && m_table.ContainsKey(shelterId);

    public string GetTeamID(string? shelterId) => shelterId != null && m_table.TryGetValue(shelterId, out var team) ? team.id : "";

    public bool IsTeamOwner(string? shelterId) => shelterId != null && m_table.TryGetValue(shelterId, out var team) && team.isOwner;

    /// <summary>Fills the team table; a member team replaces an owned one of the same shelter.</summary>
    public async Task<bool> GetAllTeams(bool forced)
    {
        if (calledOnce && !forced) return true;
        try
        {
            var reply = await VevAziriEndpointManager.GetAllTeams();
            allTeamsList = reply;
            m_table.Clear();
            foreach (var team in reply?.owner ?? []) Enter(team, isOwner: true);
            foreach (var team in reply?.member ?? []) Enter(team, isOwner: false);
            calledOnce = true;
            return true;
        }
        catch (Exception e)
        {
            await VevAziriAlerts.ReportAndShow(e, alertDialog, AllTeamsTitle);
            return false;
        }
    }

    public async Task<bool> GetTeamByTeamID(string teamID)
    {
        try
        {
            TeamMembers = await VevAziriEndpointManager.GetTeamByTeamID(teamID);
            return true;
        }
        catch (Exception e)
        {
            await VevAziriAlerts.ReportAndShow(e, alertDialog, TeamTitle);
            return false;
        }
    }

    /// <summary>Only the shelter's team owner asks; for anyone else it ends true and leaves the invitations as they were.</summary>
    public async Task<bool> GetAllInvitationsForOwner(string shelterID)
    {
        if (!IsTeamOwner(shelterID)) return true;
        try
        {
            Invitations = await VevAziriEndpointManager.GetAllUnprocessedInvitationForOwner(shelterID);
            return true;
        }
        catch (Exception e)
        {
            await VevAziriAlerts.ReportAndShow(e, alertDialog, InvitationsTitle);
            return false;
        }
    }

    private void Enter(TeamMember? team, bool isOwner)
    {
        if (team?.shelterId is not { } shelterId) return;
        m_table[shelterId] = new TeamInitialDetails(team.id ?? "", isOwner);
    }
}
