/*
 * Colours dogs in separate ways: tweened slot materials on a Model, loose materials painted at
 * once, and hats switched on or off. For the model, SetAllBlack and InitDogColors both run the
 * lookup, give the head its own material if it shares the body's, then pass slots to TweenSlot.
 * That order matters, because TweenSlot relies on the lookup having filled body. A newer call
 * replaces the fade still running on a slot.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// Recolours a dog model of the pet-your-dog mini-game and blacks it out as a silhouette while the dog is hidden.
/// Colours go to the parts they name on our models (head, nose, both ears, chest, body).
/// </summary>
public sealed class MaterialInstance : Component
{
    private static readonly Vector4 s_black = new(0, 0, 0, 1);

    public SceneObject? me { get; set; }
    public Model? body { get; set; }

    public void SetAllBlack()
    {
        try
        {
            foreach (var slot in Slots()) TweenSlot(slot, s_black, 0.01f);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            throw;
        }
    }

    public void InitDogColors(Vector4 newHead, Vector4 newNose, Vector4 newEars, Vector4 newChest, Vector4 newBody, float duration)
    {
        try
        {
            var model = Refetch();
            // With a shared material the body's call would kill the head's fade, and the head
            // would end in newBody.
            if (model.SharesMaterial(DogModel.SlotHead, DogModel.SlotBody)) model.Detach(DogModel.SlotHead);
            TweenSlot(DogModel.SlotHead, newHead, duration);
            TweenSlot(DogModel.SlotNose, newNose, duration);
            TweenSlot(DogModel.SlotLeftEar, newEars, duration);
            TweenSlot(DogModel.SlotRightEar, newEars, duration);
            TweenSlot(DogModel.SlotBody, newBody, duration);
            TweenSlot(DogModel.SlotChest, newChest, duration);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            throw;
        }
    }

    private IEnumerable<int> Slots()
    {
        var model = Refetch();
        if (model.SharesMaterial(DogModel.SlotHead, DogModel.SlotBody)) model.Detach(DogModel.SlotHead);
        // The array is complete before SetAllBlack loops, so the lookup and the detach come before
        // the first fade.
        return [DogModel.SlotBody, DogModel.SlotChest, DogModel.SlotLeftEar, DogModel.SlotNose, DogModel.SlotRightEar, DogModel.SlotSpots, DogModel.SlotHead];
    }

    private Model Refetch()
    {
        // A null or destroyed reference is looked up again, falling back to the owner and then
        // searching its children, inactive ones included.
        if (me == null || me.IsDestroyed) me = Owner;
        if (body == null || body.IsDestroyed) body = me.GetComponentInChildren<Model>(includeInactive: true);
        // The count must exceed the SlotSpots index, so a model without that slot fails here,
        // before its colours change.
        if (body == null || body.SlotCount <= DogModel.SlotSpots) throw new InvalidOperationException($"{Owner.Name} has no dog model with six colour slots.");
        return body;
    }

    private void TweenSlot(int slot, Vector4 color, float duration)
    {
        var material = body!.GetSlot(slot);
        // SetTarget ties each fade to its material, which lets this kill find it; an older fade
        // would otherwise keep writing over the new colour.
        Tweens.Kill(material);
        if (duration <= 0f) material.Color = color;
        else Tween.To(() => material.Color, c => material.Color = c, color, duration).SetTarget(material);
    }
}

/// <summary>Paints loose dog meshes by part; the cocker's own parts take the same colours.</summary>
public sealed class BodyColor : Component
{
    public Material? head { get; set; }
    public Material? nose { get; set; }
    public Material? ears { get; set; }
    public Material? ears2 { get; set; }
    public Material? chest { get; set; }
    public Material? body { get; set; }
    public Material? eyebrows { get; set; }
    public Material? headCocker { get; set; }
    public Material? noseCocker { get; set; }
    public Material? earsCocker { get; set; }
    public Material? chestCocker { get; set; }
    public Material? bodyCocker { get; set; }

    public void Init(Vector4 newHead, Vector4 newNose, Vector4 newEars, Vector4 newChest, Vector4 newBody)
    {
        static void Paint(Vector4 c, params Material?[] materials)
        {
            foreach (var m in materials)
            {
                if (m != null) m.Color = c;
            }
        }
        Paint(newHead, head, headCocker);
        Paint(newNose, nose, noseCocker);
        Paint(newEars, ears, earsCocker, ears2);
        Paint(newChest, chest, chestCocker);
        // Eyebrows follow the body colour; Paint skips materials left unassigned.
        Paint(newBody, body, bodyCocker, eyebrows);
    }
}

/// <summary>The dog's hats: at most one shown.</summary>
public sealed class DogAccessories : Component
{
    public List<SceneObject> hat { get; set; } = new();

    public static void TurnOffList(IEnumerable<SceneObject> objects)
    {
        foreach (var o in objects) o.SetActive(false);
    }

    /// <summary>Shows the hat at <paramref name="place"/> and hides the others; a place outside the list hides them all.</summary>
    public void TurnONObjectInList(int place)
    {
        // With three hats, place 1 gives off, on, off, while -1 or 3 matches no index.
        for (var i = 0; i < hat.Count; i++) hat[i].SetActive(i == place);
    }
}
