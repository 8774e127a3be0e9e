// The plain events: each sends its name with the six default parameters and nothing else.
public sealed partial class FirebaseAnalyticsEvents
{
    // Start-up, session and loading.
    public static void LogManuallyLoggedOut() => LogWithDefaults("USER_LOGOUT_PRESSED");
    /// <summary>
    /// Keeps no mark of having been sent, unlike LogFirstSession, so the caller decides how often a
    /// session is counted.
    /// </summary>
    public static void LogSessionStarted() => LogWithDefaults("Session_Start");
    public static void Start_button_loading_page() => LogWithDefaults("Start_button_loading_page");
    /// <summary>
    /// Nothing is timed here: the ten seconds exist just in the name, and the caller must call at
    /// that moment.
    /// </summary>
    public static void Loading_bar_10_seconds() => LogWithDefaults("Loading_bar_10_seconds");
    /// <summary>
    /// A separate event, not a later stage of the ten-second one; sending this does not send the
    /// other.
    /// </summary>
    public static void Loading_bar_20_seconds() => LogWithDefaults("Loading_bar_20_seconds");
    /// <summary>
    /// Carries no cause; LogServerNotResponding is the event that takes a reason text.
    /// </summary>
    public static void Loading_Bar_Error() => LogWithDefaults("Loading_Bar_Error");
    public static void Auto_Restart() => LogWithDefaults("Auto_Restart");

    // Board, rolls and care.
    public static void LogDiceTapped() => LogWithDefaults("dice_tap");
    /// <summary>
    /// The sent text is what the event is counted under. The method can be renamed freely, but a
    /// changed text is reported as a different event.
    /// </summary>
    public static void LogZeroRolls() => LogWithDefaults("Out_of_rolls");
    public static void LogHealthBarClicked() => LogWithDefaults("health_bar");
    public static void ThrowingSpend() => LogWithDefaults("Throwing_spend");
    public static void ThrowingLandingOnTile() => LogWithDefaults("Throwing_landing_on_tile");
    public static void SideTileAimed() => LogWithDefaults("side_tile_aimed");
    /// <summary>
    /// Does not check that this is the first time; the caller has to, since no mark is stored as it
    /// is for First_Launch.
    /// </summary>
    public static void FirstTimeCombineMode() => LogWithDefaults("First_time_combine_mode");
    public static void BubleAddPlans() => LogWithDefaults("Buble_AddPlans");
    public static void BubleAddRolls() => LogWithDefaults("Buble_AddRolls");
    public static void AddfriendBubble() => LogWithDefaults("Add_friend_bubble");
    /// <summary>
    /// The four shower steps are independent events. No state links them, so their order in the
    /// reports is the order in which the caller sends them.
    /// </summary>
    public static void Shower_started() => LogWithDefaults("Shower_started");
    public static void Shower_soap_started() => LogWithDefaults("Shower_soap_started");
    public static void Shower_water_started() => LogWithDefaults("Shower_water_started");
    /// <summary>
    /// Carries no duration. It can be worked out from the "Timestamp" defaults, which have whole
    /// seconds: 10:00:05 at the start and 10:00:47 here give 42 seconds.
    /// </summary>
    public static void Shower_finished() => LogWithDefaults("Shower_finished");
    public static void LogPoopClean() => LogWithDefaults("poop_clean");
    public static void LogPoopAppear() => LogWithDefaults("poop_appear");
    /// <summary>
    /// The variant is fixed in the name, so the caller picks the method that matches the settings
    /// in use.
    /// </summary>
    public static void PettingPrizeSettingsA() => LogWithDefaults("Petting_Prize_Settings_A");
    public static void PettingPrizeSettingsB() => LogWithDefaults("Petting_Prize_Settings_B");
    public static void LogDogInfoLand() => LogWithDefaults("dog_info_land");
    /// <summary>
    /// Counted apart from "dog_info_land"; neither method sends the other's event.
    /// </summary>
    public static void LogDogInfoShow() => LogWithDefaults("dog_info_show");
    public static void LogUpperBox() => LogWithDefaults("upper_box");
    public static void ShieldEarned() => LogWithDefaults("shield_earned");
    public static void SideTileEarned() => LogWithDefaults("side_tile_earned");
    public static void StealMode() => LogWithDefaults("Steal_Mode");
    public static void StealDogIsJumping() => LogWithDefaults("Steal_dog_is_jumping");
    public static void StealDogIsCatchingTheBall() => LogWithDefaults("Steal_dog_is_catching_the_ball");
    /// <summary>
    /// The warning and the loss are separate events, and the caller reports each one; a warning is
    /// not followed by a loss event on its own.
    /// </summary>
    public static void FoodExpiringWarning() => LogWithDefaults("Food_Expiring_Warning");
    public static void FoodExpiringLost() => LogWithDefaults("Food_Expiring_Lost");

    // Boxes and shipping.
    public static void LogBoxClicked() => LogWithDefaults("box_clicked");
    public static void LogFreePlumosSend() => LogWithDefaults("free_plumos_sent");
    public static void New_Shipped_Page() => LogWithDefaults("New_shipped_page");
    public static void PriceOnSendAllButton() => LogWithDefaults("Price_on_send_all_button");
    /// <summary>
    /// The number of boxes is part of the name and not a parameter, so another number would need an
    /// event of its own.
    /// </summary>
    public static void UserSendOneFreeBox() => LogWithDefaults("User_Send_One_Free_Box");
    public static void UserSendTwoFreeBox() => LogWithDefaults("User_Send_Two_Free_Box");
    public static void WarningBox() => LogWithDefaults("Warning_Box");

    // Dogs, shelters and adoption.
    public static void AdoptionPage() => LogWithDefaults("Adoption_Page");
    /// <summary>
    /// Sent in addition to "Last_Chance" if the caller reports both; this call alone does not count
    /// as a last chance shown.
    /// </summary>
    public static void LogLastChanceKeep() => LogWithDefaults("Last_Chance_Keep");
    public static void LogLastChance() => LogWithDefaults("Last_Chance");
    public static void LogDogLost() => LogWithDefaults("Lost_dog");
    public static void LogDogProfile() => LogWithDefaults("dog_profile");
    public static void LogFosteringClick() => LogWithDefaults("fostering_click");
    /// <summary>
    /// Differs from "Warning_Box" by its last letters alone, so take care when searching or
    /// filtering by name.
    /// </summary>
    public static void WarningBar() => LogWithDefaults("Warning_Bar");
    public static void WarningRescued() => LogWithDefaults("Warning_Rescued");
    public static void LogRescuedTooltip() => LogWithDefaults("Rescued_tooltip");
    public static void AdoptInRealLifeEmail() => LogWithDefaults("Adopt_in_real_life_email");
    public static void AdoptInRealLifeCall() => LogWithDefaults("Adopt_in_real_life_call");
    /// <summary>
    /// The 3 is fixed text and not a count. The card picked afterwards is reported by
    /// LogNewChooseDogPageSelectDog, for example as "Choose_dog_2".
    /// </summary>
    public static void LogNewChooseDogPageOpen() => LogWithDefaults("Choose_3_dogs");
    /// <summary>
    /// Two limits, shield and total, with two steps, popup shown and purchase click, give four
    /// names; the call site must pick the right pair.
    /// </summary>
    public static void OnDogLimitShieldShown() => LogWithDefaults("dog_limit_shield_popup_shown");
    public static void OnDogLimitTotalShown() => LogWithDefaults("dog_limit_total_popup_shown");
    /// <summary>
    /// Reports the click, though the method name ends in Shown; the popup's appearance is sent by
    /// OnDogLimitShieldShown.
    /// </summary>
    public static void OnPurchaseClickLimitShieldShown() => LogWithDefaults("dog_limit_shield_purchase_click");
    public static void OnPurchaseClickLimitTotalShown() => LogWithDefaults("dog_limit_total_purchase_click");

    // Shop, plans and cancellation.
    public static void LogIAPShopOpen() => LogWithDefaults("One_Time_Rolls_Shop_Open");
    /// <summary>
    /// Does not look up any purchases: the caller must know that the player has some. LogShopOpened
    /// sends its own event and not this one.
    /// </summary>
    public static void LogShopOpenWithExistingPurchases() => LogWithDefaults("Existing_Purchaser_Shop_Open");
    public static void LogPurchaseRollsPlanExistingBuyer() => LogWithDefaults("Purchase_Rolls_Plan_Existing_Buyer");
    /// <summary>
    /// Carries no amount or currency; LogIAPInstantRollsPurchase is the rolls event that does.
    /// </summary>
    public static void LogPurchaseRolls() => LogWithDefaults("Rolls_Google_Play");
    /// <summary>
    /// The sent name speaks of a payment gate and not of a trial, so look for "Payment_Gate_Show"
    /// in the reports; the click that follows is "Payment_Gate_Click".
    /// </summary>
    public static void LogTrialOpened() => LogWithDefaults("Payment_Gate_Show");
    public static void LogTrialClickedPurchase() => LogWithDefaults("Payment_Gate_Click");
    public static void ExplanationFirst() => LogWithDefaults("Explanation_First");
    public static void ExplanationLast() => LogWithDefaults("Explanation_Last");
    public static void LogSubscriptionCancellationStarted() => LogWithDefaults("Plan_Cancellation_Started");
    /// <summary>
    /// The redirect to the shop is reported under the "SharedMeal" name, which the method name does
    /// not reveal.
    /// </summary>
    public static void LogSubscriptionCancellationShopRedirect() => LogWithDefaults("Plan_Cancellation_SharedMeal");
    public static void LogSubscriptionCancellationFeedbackSent() => LogWithDefaults("Plan_Cancellation_FeedbackSent");
    /// <summary>
    /// Does not start with "Plan_Cancellation_" as the earlier steps do, so a filter on that prefix
    /// misses the final step.
    /// </summary>
    public static void LogSubscriptionCancelled() => LogWithDefaults("Plan_cancelled");
    public static void LogShopDropdown() => LogWithDefaults("Shop_Dropdown");
    /// <summary>
    /// The caller decides who counts as free to play; the "PayingUser" default is read separately
    /// from IsPayingUser.
    /// </summary>
    public static void FreeToPlayUser() => LogWithDefaults("Free_To_Play_User");
    public static void CouponRedeem() => LogWithDefaults("Coupon_Redeem");
    public static void CouponActive() => LogWithDefaults("Coupon_Active");

    // Advertising.
    public static void LogAdReward() => LogWithDefaults("Ad_Reward");
    public static void RequestAdmobAds() => LogWithDefaults("Request_Admob_Ads");
    /// <summary>
    /// Requests say nothing of revenue, which goes out through PaidAdWatched and
    /// AdImpressionApplovin.
    /// </summary>
    public static void RequestNativeOverlayAd() => LogWithDefaults("Request_Native_Ads");
    public static void RequestInterstitialAd() => LogWithDefaults("Request_Interstitial_Ads");
    public static void RequestVantorMediationAds() => LogWithDefaults("Request_Vantor_Mediation_Ads");
    /// <summary>
    /// What the ad unlocks is part of the name, and "Ad_Reward" is not sent along with it.
    /// </summary>
    public static void LogRewardedVideoAdUnlockDogSlot() => LogWithDefaults("Rewarded_Ad_Dog_Slot");
    public static void LogRewardedVideoAdUnlockDogInfo() => LogWithDefaults("Rewarded_Ad_Dog_Info");
    /// <summary>
    /// The event text spells "Package" in full, unlike the method name, so a search for one does
    /// not find the other.
    /// </summary>
    public static void LogNativeOverlayAdSendingPckage() => LogWithDefaults("Native_Overlay_Ad_Sending_Package");
    public static void LogNativeOverlayAdNotebookClaim() => LogWithDefaults("Native_Overlay_Ad_Notebook_Claim");
    public static void LogNativeOverlayAdAddingDog() => LogWithDefaults("Native_Overlay_Ad_Adding_Dog");

    // Mini-games.
    public static void LogFetchMiniGameStarted() => LogWithDefaults("Fetch_Started");
    public static void LogFetchMiniGameFinished() => LogWithDefaults("Fetch_Finished");
    /// <summary>
    /// No state remembers earlier throws, so the caller must call this for the first throw alone.
    /// </summary>
    public static void LogFetchMiniGameFirstThrow() => LogWithDefaults("Fetch_First_Throw");
    public static void LogPetYourDogStarted() => LogWithDefaults("pet_your_dog_started");
    public static void LogPetYourDogFinished() => LogWithDefaults("pet_your_dog_finished");
    /// <summary>
    /// One event per call, without a score; the number of right answers is the number of these
    /// events. LogPet sends the separate "pet" event with a duration.
    /// </summary>
    public static void LogPetYourDogCorrect() => LogWithDefaults("pet_your_dog_correct");
    public static void LogPetYourDogWrong() => LogWithDefaults("pet_your_dog_wrong");
    /// <summary>
    /// The mini_game events do not say which game was played, since they carry just the default
    /// parameters.
    /// </summary>
    public static void LogMiniGameSkipped() => LogWithDefaults("mini_game_skip");
    public static void LogMiniGameSelected() => LogWithDefaults("mini_game_choose");
    public static void LogMiniGameStart() => LogWithDefaults("mini_game_start");
    public static void LogMiniGameLose() => LogWithDefaults("mini_game_lose");
    /// <summary>
    /// The name ends in "won" while its counterpart ends in "lose", so the pair cannot be derived
    /// from one pattern.
    /// </summary>
    public static void LogMiniGameWin() => LogWithDefaults("mini_game_won");
    public static void FetchMode() => LogWithDefaults("fetch_mode");

    // Tutorials, help and feedback.
    public static void LogTutorialStarted() => LogWithDefaults("Tutorial_Started");
    public static void LogTutorialTrail() => LogWithDefaults("Tutorial_Trail");
    public static void LogTutorialMyDogs() => LogWithDefaults("Tutorial_My_Dogs");
    public static void LogTutorialChooseDogStartButton() => LogWithDefaults("Tutorial_ChooseDog_Start_Button");
    public static void LogTutorialChooseSecondDog() => LogWithDefaults("Tutorial_Choose_Second_Dog");
    public static void LogTutorialChooseDogRightArrow() => LogWithDefaults("Tutorial_ChooseDog_Right_Arrow");
    /// <summary>
    /// Does not share the "Tutorial_" prefix of its neighbours, so a filter on that prefix leaves
    /// it out.
    /// </summary>
    public static void New_Tutorial() => LogWithDefaults("New_tutorial");
    public static void LogFeedbackOpened() => LogWithDefaults("Feedback_Opened");
    /// <summary>
    /// Reports that feedback was sent but not its text.
    /// </summary>
    public static void LogFeedbackSent() => LogWithDefaults("Feedback_Sent");
    public static void LogRateUsShowed() => LogWithDefaults("Rate_us_showed");

    // Notifications.
    public static void LogPushNotificationClicked() => LogWithDefaults("Push_Notification_Opened");
    public static void LogShowAdoptionNotificationPopUp() => LogWithDefaults("Push_Notification_Adoption_PopUp");
    public static void LogShowDeliveryNotificationPopUp() => LogWithDefaults("Push_Notification_Delivery_PopUp");
    public static void LogShowLoseDogNotificationPopUp() => LogWithDefaults("Push_Notification_LoseDog_PopUp");
    /// <summary>
    /// OnMessageReceived calls this when the message's EVENT_TYPE is one of its three live-event
    /// types, and then sends "Push_Notification_Opened" as well: a "clanStarted" message gives two
    /// events, an ordinary one gives one.
    /// </summary>
    public static void LiveOpsPushOpened() => LogWithDefaults("liveops_push_opened");
    /// <summary>
    /// The new state is in the name, so the caller chooses between this method and the enabled one;
    /// LogNotificationSettingChanged composes its name from the state instead.
    /// </summary>
    public static void LiveOpsPushSettingDisabled() => LogWithDefaults("liveops_push_pref_status_disabled");
    public static void LiveOpsPushSettingEnabled() => LogWithDefaults("liveops_push_pref_status_enabled");

    // Team, friends, sharing and leaderboards.
    public static void PlayTogetherOpen() => LogWithDefaults("PL_Popup_Open");
    public static void PlayTogetherClose() => LogWithDefaults("PL_Popup_Close");
    public static void PlayTogetherListOpen() => LogWithDefaults("PL_Contact_List_Open");
    public static void PlayTogetherListClose() => LogWithDefaults("PL_Contact_List_Close");
    /// <summary>
    /// A different event from "PL_Popup_Close" and "PL_Contact_List_Close"; closing at this step is
    /// counted under its own name.
    /// </summary>
    public static void PlayTogetherBeforePermissionClose() => LogWithDefaults("PL_Before_Permission_Close");
    public static void VevAziriInviteSent() => LogWithDefaults("Vevaziri_Invite_Sent");
    /// <summary>
    /// This event and the next two lack the prefix that the other invite and reminder events carry,
    /// so a filter on the prefix misses them.
    /// </summary>
    public static void VevAziriExplanatoryPopUpAppear() => LogWithDefaults("Explanatory_Pop_Up_Appear");
    public static void VevAziriExplanatoryPopUpClickStart() => LogWithDefaults("Explanatory_Pop_Up_Click_Start_Now");
    public static void VevAziriAllowContactList() => LogWithDefaults("Allow_Contact_List_Access");
    public static void VevAziriInviteAppeared() => LogWithDefaults("Vevaziri_Invite_Appeared");
    public static void VevAziriInviteAccepted() => LogWithDefaults("Vevaziri_Invite_Accepted");
    public static void VevAziriReminderAppeared() => LogWithDefaults("Vevaziri_Reminder_Appear");
    public static void VevAziriReminderClicked() => LogWithDefaults("Vevaziri_Reminder_Clicked");
    public static void VevAziriNavOpened() => LogWithDefaults("Vevaziri_Nav_Opened");
    /// <summary>
    /// The rescueteam events are named in lower case after the button alone, without the word
    /// "pressed".
    /// </summary>
    public static void RescueTeamNavButtonPressed() => LogWithDefaults("rescueteam_nav");
    public static void RescueTeamInviteButtonPressed() => LogWithDefaults("rescueteam_invite");
    public static void RescueTeamClaimButtonPressed() => LogWithDefaults("rescueteam_claim");
    public static void RescueTeamUnlockButtonPressed() => LogWithDefaults("rescueteam_unlock");
    /// <summary>
    /// Says neither what was shared nor where to.
    /// </summary>
    public static void Share() => LogWithDefaults("Share");
    public static void LogLeaderboardClicked() => LogWithDefaults("leaderboard");
    /// <summary>
    /// Distinct from "Add_friend_bubble" and from "PL_Add_Friend", the last of which carries a
    /// count.
    /// </summary>
    public static void AddFriend() => LogWithDefaults("Add_Friend");
    public static void CopyLinkFriend() => LogWithDefaults("Copy_link_friend");

    // Live events.
    public static void LiveOpsEndingPopupViewed() => LogWithDefaults("liveops_ending_popup_viewed");
    /// <summary>
    /// Carries no page number, so the reports show how often next was pressed but not on which
    /// page; the last page has an event of its own.
    /// </summary>
    public static void LiveOpsEndingPopupNextPressed() => LogWithDefaults("liveops_ending_popup_next_pressed");
    public static void LiveOpsEndingPopupLastPageViewed() => LogWithDefaults("liveops_ending_popup_last_page_viewed");
    public static void LiveOpsEndingPopupPlayPressed() => LogWithDefaults("liveops_ending_popup_play_with_pressed");
    public static void LiveOpsEndingPopupClosed() => LogWithDefaults("liveops_ending_popup_closed");
    /// <summary>
    /// The summary popup is called "active_events" in the sent names, and its closing event ends in
    /// "close" where the ending popup's ends in "closed".
    /// </summary>
    public static void LiveOpsSummaryPopupViewed() => LogWithDefaults("liveops_active_events_popup_viewed");
    public static void LiveOpsSummaryPopupPlayPressed() => LogWithDefaults("liveops_active_events_play_with_pressed");
    public static void LiveOpsSummaryPopupClosed() => LogWithDefaults("liveops_active_events_popup_close");
    public static void LiveOpsMedLeaderboardViewed() => LogWithDefaults("liveops_nav_popup_viewed");
    public static void LiveOpsMedLeaderboardNavClick() => LogWithDefaults("liveops_nav_click");
    /// <summary>
    /// Reported as a navigation click by a paying user, though the method name says viewed. The
    /// caller chooses between this and the non-paying event, and neither sends the plain
    /// "liveops_nav_click".
    /// </summary>
    public static void LiveOpsMedLeaderboardViewedSubscriber() => LogWithDefaults("liveops_nav_click_paid_user");
    public static void LiveOpsMedLeaderboardViewedNonSubscriber() => LogWithDefaults("liveops_nav_click_non_paid_user");
    public static void OpenMedLeaderboard() => LogWithDefaults("Open_Med_Leaderboard");
    public static void LiveOpsBoxPageViewed() => LogWithDefaults("liveops_medical_package_popup_viewed");
    public static void LiveOpsBoxPageSendMedicalClicked() => LogWithDefaults("liveops_send_medical_and_plumos_click");
    public static void LiveOpsBoxPageSendPlumosClicked() => LogWithDefaults("liveops_send_plumos_only_click");
    /// <summary>
    /// The name does not mention the medical package, so the method name is the place that tells
    /// which sending succeeded.
    /// </summary>
    public static void LiveOpsBoxPageSendMedicalSuccess() => LogWithDefaults("liveops_send_success_user");
    public static void LiveOpsSubDuringEvent() => LogWithDefaults("liveops_send_subs_after_popup");
    /// <summary>
    /// Stands among the live events, but its name shares the "Food_Expiring_" prefix with the
    /// warning and lost events of the board group.
    /// </summary>
    public static void FoodExpiringMode() => LogWithDefaults("Food_Expiring_Mode");
}
