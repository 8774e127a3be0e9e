using Plumo.Engine;

/// <summary>
/// After the backend refused a dog's save, the device takes that dog's boxes and counters back from the backend and
/// shows them, and says so once: a copy left ahead of the stored one would make every later save refused too, and
/// the screen would count what is never kept. Main thread.
/// </summary>
public static class StoredDogRecovery
{
    public const string Header = "Your box was updated";
    public const string Text = "Some of what the screen showed could not be kept. Your dog's box now shows what is saved.";
    public const string Button = "OK";

    private static bool s_recovering;
    private static bool s_refusedAgain;
    private static EndPointManager.SaveRefusalNote? s_note;

    /// <summary>
    /// Starts taking the stored dog back; refusals that come in meanwhile join the same recovery. A refusal's note
    /// (a box not sent) is what the player is told, in place of the plain one.
    /// </summary>
    public static void Refused(string petId, EndPointManager.SaveRefusalNote? note)
    {
        s_note ??= note;
        if (s_recovering)
        {
            s_refusedAgain = true;
            return;
        }
        s_recovering = true;
        Utility.SafeFireAndForget(RecoverAsync(petId));
    }

    private static async Task RecoverAsync(string petId)
    {
        try
        {
            var taken = false;
            do
            {
                s_refusedAgain = false;
                // Saves already queued carry the same excess: their refusals belong to this recovery.
                await EndPointManager.WritesSettledAsync();
                var stored = await EndPointManager.FetchPetsDataAsync(1000, -1);
                if (stored.TryGetValue(petId, out var pet) && DataBaseRef.pets?.petCollection is { } pets &&
                    pets.TryGetValue(petId, out var local) && local != null)
                {
                    TakeStored(local, pet);
                    taken = true;
                }
            } while (s_refusedAgain);
            if (!taken) return;
            if (AppUI.Instance?.BuiltMainGamePage is { } game)
            {
                // The displays only: the bar counters' own call also hides the bar for a player who never rolled.
                game.UpdateUI();
                game.UpdatePlumoCount(false, 0);
            }
            var note = s_note ?? new EndPointManager.SaveRefusalNote(Header, Text, Button);
            BoardGameManager.SimplePopUp?.Invoke(note.Header, note.Text, note.Button, () => { });
        }
        finally
        {
            s_recovering = false;
            s_note = null;
        }
    }

    // What the backend checks a save against; the device's own memory (card cache, rolls with the dog) stays.
    private static void TakeStored(MyPets local, MyPets stored)
    {
        local.boxes = stored.boxes;
        local.deliveries = stored.deliveries;
        local.infoCounter = stored.infoCounter;
        local.dogInfo = stored.dogInfo;
        Log.Info($"[Box] Took dog {local.id}'s stored box back after a refused save");
    }
}
