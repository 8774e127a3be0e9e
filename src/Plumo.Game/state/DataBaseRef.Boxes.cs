/// <summary>The delivery target and the moves of box contents between the player's dogs.</summary>
public partial class DataBaseRef
{
    /// <summary>
    /// Raises the delivery target by one step once the player has reached it; the step depends on the dogs in
    /// active care. A failed save is reported and the raised target stays.
    /// </summary>
    public async Task CalculateNextDeliveryTarget()
    {
        if (UserData is not { } user || user.deliveredBoxes < user.deliveredBoxesTarget) return;
        if (RemoteConfig.BoxesTargetConfig?.arrayTarget is not { Length: > 0 } steps)
        {
            Report(new InvalidOperationException("BoxesTargetConfig has no target step; the delivery target stays."));
            return;
        }
        var inCare = PetMap.Values.Count(IsInCare);
        var index = inCare < steps.Length ? Math.Max(inCare - 1, 0) : steps.Length - 1;
        user.deliveredBoxesTarget = Math.Max(user.deliveredBoxesTarget + steps[index], 1);
        try
        {
            await EndPointManager.SaveUserDeliveredBoxesAsync(UserID, user.deliveredBoxesTarget);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>
    /// Empties an adopted dog's current box into the first other dog in care; with none, nothing moves and the
    /// shared-meal settings are fetched again on next use.
    /// </summary>
    public void TransferBoxBetweenAdoptablePetToAdoptedPet(MyPets adoptedPet)
    {
        var receiving = PetMap.Values.FirstOrDefault(p => p.petID != adoptedPet.petID && IsInCare(p));
        if (receiving != null) TransferBoxBetweenPets(receiving, adoptedPet);
        else sharedMealData = null;
    }

    /// <summary>Moves the kibbles, plumos, meals and toys of the giving dog's current box into the receiving dog's. Memory only.</summary>
    public void TransferBoxBetweenPets(MyPets Petreceiving, MyPets PetGiving)
    {
        ref var into = ref Petreceiving.boxes![Petreceiving.deliveries];
        ref var from = ref PetGiving.boxes![PetGiving.deliveries];
        into.foodGrains += from.foodGrains;
        into.plumos += from.plumos;
        into.meals += from.meals;
        into.toys += from.toys;
        from.foodGrains = 0;
        from.plumos = 0;
        from.meals = 0;
        from.toys = 0;
        Utility.Log(this, $"Box moved from pet {PetGiving.id} to pet {Petreceiving.id}");
    }

    /// <summary>Closes the dog's current box as often as it is full.</summary>
    public void DeliveryCheck(string petID)
    {
        while (FindPet(petID) is { } pet && BoxesManager.BoxIsFull(pet)) ExtendPetBox(petID);
    }

    /// <summary>Closes the dog's current box as a meals delivery (the box rules); the caller counts the delivered box.</summary>
    public void ExtendPetBox(string petID)
    {
        var pet = FindPet(petID);
        if (pet == null)
        {
            Report(new KeyNotFoundException("Pet not found: " + petID));
            return;
        }
        BoxesManager.ExtendPetBox(pet);
    }

    /// <summary>The box rules' transfer into the next box (see <see cref="BoxesManager.BoxTransfer"/>).</summary>
    public static Box BoxTransfer(ref Box oldBox, float distance, int deliveredBoxes, MyPets currentPet, bool discardMeals = false) =>
        BoxesManager.BoxTransfer(ref oldBox, distance, deliveredBoxes, currentPet, discardMeals);

    private static bool IsInCare(MyPets pet) => pet.Status is Status.ADOPTABLE or Status.FOSTERED;
}
