/// <summary>The menu over the home screen.</summary>
public sealed partial class AppUI
{
    /// <summary>The home screen's menu button: the menu opens over it, which stays below.</summary>
    public void MyDogsToMenu()
    {
        menuPage?.Init(Session.UserID, BackToMyDogs, MenuToAccount, MenuToFaq, MenuToAboutUs, InitCancelSubscription, ToRescueTeamPage,
            MenuToNotificationSettings);
        TransitionInScaling(menuPage);
        Play("plop1");
    }
}
