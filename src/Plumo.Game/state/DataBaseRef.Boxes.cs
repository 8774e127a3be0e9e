using System.Globalization;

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
        while (FindPet(petID) is { } pet && BoxIsFull(pet)) ExtendPetBox(petID);
    }

    /// <summary>Closes the dog's current box, opens the next with the overflow, and reports the delivery.</summary>
    public void ExtendPetBox(string petID)
    {
        var pet = FindPet(petID);
        if (pet == null)
        {
            Report(new KeyNotFoundException("Pet not found: " + petID));
            return;
        }
        var d = pet.deliveries;
        if (BoxAt(pet, d) is not { } closed) return;
        var newBox = BoxTransfer(ref closed, BoxDistance(closed, d), d, pet);
        var boxes = Utility.ExtendBoxSize(pet.boxes!);
        closed.deliveredTime = StoreNeighbours.ServerNow();
        closed.delivered = true;
        closed.packageID = "0";
        closed.foodGrains = 0;
        boxes[d] = closed;

        if (UserData != null) UserData.deliveredBoxes++;
        pet.deliveries++;
        newBox.deliveredTime = DateTime.MaxValue;
        newBox.packageID = "0";
        boxes[pet.deliveries] = newBox;
        pet.boxes = boxes;

        StoreNeighbours.LogDeliveriesSent((UserData?.deliveredBoxes ?? 0).ToString(CultureInfo.InvariantCulture));
        StoreNeighbours.LogDeliverySent();
        EndPointManager.SendMeals(UserID, closed.meals);
        if (closed.plumos > 0) EndPointManager.SendPlumos(UserID, closed.plumos);
    }

    /// <summary>
    /// Settles a full box and returns the next one with the overflow: a box full by meals keeps exactly its meal
    /// capacity and passes on its kibbles and extra meals; a box full by kibbles turns its capacity into meals.
    /// Whole plumos stay, the fraction moves on.
    /// </summary>
    public static Box BoxTransfer(ref Box oldBox, float distance, int deliveredBoxes, MyPets currentPet)
    {
        var mealsTarget = MealCapacity(deliveredBoxes);
        var newBox = new Box();
        if (oldBox.meals >= mealsTarget)
        {
            newBox.foodGrains = oldBox.foodGrains;
            newBox.meals = oldBox.meals - mealsTarget;
            oldBox.meals = mealsTarget;
            oldBox.foodGrains = 0;
        }
        else
        {
            var overflow = MathF.Truncate(distance);
            oldBox.foodGrains -= overflow;
            newBox.foodGrains = Math.Max(overflow, 0);
            oldBox.meals += Math.Max(Math.Min(currentPet.deliveries + 1, 3), 1);
        }
        var wholePlumos = MathF.Truncate(oldBox.plumos);
        newBox.plumos = oldBox.plumos - wholePlumos;
        oldBox.plumos = wholePlumos;
        return newBox;
    }

    private static bool IsInCare(MyPets pet) => pet.Status is Status.ADOPTABLE or Status.FOSTERED;

    // The board's box rules: kibble capacity 320, 640, 960 and meal capacity 1, 2, 3 by delivery index, the
    // last value serving every later index.
    private static float KibbleCapacity(int deliveryIndex) => deliveryIndex switch { 0 => 320, 1 => 640, _ => 960 };

    private static int MealCapacity(int deliveryIndex) => deliveryIndex is >= 0 and <= 2 ? deliveryIndex + 1 : 3;

    private static float BoxDistance(Box box, int deliveryIndex) => box.foodGrains - KibbleCapacity(deliveryIndex);

    private static bool BoxIsFull(MyPets pet)
    {
        var d = pet.deliveries;
        if (pet.boxes is not { } boxes || d < 0 || d >= boxes.Length) return false;
        return boxes[d].foodGrains >= KibbleCapacity(d) || boxes[d].meals >= MealCapacity(d);
    }
}
