// What the main game page hands the hub when it asks for another page: one record per way out, so that no caller
// passes a row of flags by position.

/// <summary>The box page of a dog; <see cref="Delayed"/> when a full box found by the delivery check asks for it.</summary>
public sealed record BoxPageRequest(int PetId, bool MedicSupplyMode, float MedicalTarget, float MedicalCurrentAmount, bool Delayed);

/// <summary>The shipped page after an order of the board's (its packages are the board's own, none so far).</summary>
public sealed record ShippedRequest(int PetId, bool FreeDelivery, BubleManager? Bubble, ShippedPage.ShippedPageType Type, bool Multiplied,
    List<Package>? Packages = null);

/// <summary>The shipped page of packages that arrived at the shelter.</summary>
public sealed record DeliveredRequest(int PetId, bool FreeDelivery, BubleManager? Bubble, bool Multiplied, IReadOnlyCollection<DeliveryAnimalDTO> Packages);

/// <summary>The intro shown before the profile book: its headers, the dog's name and the experience it brings.</summary>
public sealed record DogInfoIntroRequest(string TopHeader, string SubHeader, string? DogName, int Exp, bool AddExpInstantly);

/// <summary>The question mark's rolls popup: what its close does, the rolls, its delay, its size and the multiplier.</summary>
public sealed record PromotionPopupRequest(Action OnClose, int Rolls, float Delay, MainGamePage.QuestionMarkSize Size, int Multiplier);

/// <summary>Rolls granted through the page's bus: how many, why, and whether they are booked, shown and let auto-roll go on.</summary>
public sealed record RollsGranted(int Count, EndPointManager.IncrementRollsReason Reason, bool Save, bool Animation, bool ContinueAutoRoll);

/// <summary>Kibbles won elsewhere and sent through the page's bus.</summary>
public sealed record KibblesWon(float Amount, string CallFrom, bool AllowMultiplierAndAutoRoll, bool Save, bool Animate, bool SkipDeliveryCheck);

/// <summary>Plumos won elsewhere and sent through the page's bus.</summary>
public sealed record PlumosWon(float Amount, bool Save, bool Animate, bool SkipDeliveryCheck, bool AllowMultiplier);
