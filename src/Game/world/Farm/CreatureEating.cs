using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// The creature's side of a meal: when the feeder puts food down the creature stops where it is
/// and eats it bite by bite, each bite filling its hunger by a share of what the food is worth;
/// with the plate empty it is cleared away and the creature is free to go. A creature that falls
/// mid-meal leaves the rest.
/// </summary>
public sealed class CreatureEating : Behaviour
{
    /// <summary>What the food plate is worth when its definition names no hunger value.</summary>
    public const int DefaultFoodValue = 25;

    public FoodFeeder? feeder;
    public CreatureHunger? hunger;
    public ThirdPersonController? controller;

    /// <summary>Raised when a meal is eaten up.</summary>
    public GameEvent OnMealFinished = new();

    private int _mealValue;
    private Consumer? _consumer;

    public bool IsEating { get; private set; }

    protected override void OnSceneStart()
    {
        if (feeder is null) return;
        feeder.OnFeed.AddListener(BeginMeal);
        controller?.Health?.OnDead.AddListener(_ => StopMeal());
    }

    /// <summary>Can the creature be fed now: not while it eats or lies fallen.</summary>
    public bool CanEat => !IsEating && controller?.Health is not { IsDead: true };

    /// <summary>Remembers what the next meal is worth; wired to the use of an item just before the feeder.</summary>
    public void NoteMeal(InventoryItem item)
    {
        if (IsEating || item is null) return;
        _mealValue = item.GetAttribute(ItemAttributeKind.Hunger)?.value ?? DefaultFoodValue;
    }

    private void BeginMeal()
    {
        IsEating = true;
        if (controller is not null) controller.LockMovement = true;
        // the plate is put down right after the feeder announces it
        StartSequence(WhenServed());
    }

    private IEnumerable<Wait> WhenServed()
    {
        yield return Wait.NextFrame;
        if (feeder is null || !SceneObject.IsAlive(feeder.food) || feeder.food!.GetComponent<Consumer>() is not { } consumer)
        {
            // food without bites is eaten in one go
            Fill(_mealValue);
            Finish();
            yield break;
        }
        _consumer = consumer;
        consumer.OnBite.AddListener(OnBite);
        feeder.StartToConsume();
    }

    private void OnBite(int index)
    {
        if (!IsEating || _consumer is null) return;
        int portions = Math.Max(1, _consumer.PortionCount);
        Fill((float)_mealValue / portions);
        if (index >= _consumer.PortionCount) Finish();
    }

    private void Fill(float amount)
    {
        hunger?.Change(amount);
    }

    private void Finish()
    {
        feeder?.DestroyFood();
        EndMeal();
        hunger?.Save();
        PlayEvents.Report(Runtime, PlayAction.DragonFed);
        OnMealFinished.Invoke();
    }

    private void StopMeal()
    {
        if (!IsEating) return;
        StopAllSequences();
        feeder?.DestroyFood();
        EndMeal();
    }

    private void EndMeal()
    {
        IsEating = false;
        _consumer?.OnBite.RemoveListener(OnBite);
        _consumer = null;
        if (controller is not null) controller.LockMovement = false;
    }
}
