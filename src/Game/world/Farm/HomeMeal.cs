using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>
/// A meal in the home garden: the food is put down on its plate, the wandering creature walks over
/// and eats it bite by bite, each bite filling its hunger by a share of what the food is worth, and
/// then it wanders off again. One meal at a time.
/// </summary>
public sealed class HomeMeal : Behaviour
{
    /// <summary>How near the plate the creature stands to eat.</summary>
    public const float EatingDistance = 0.9f;

    /// <summary>A creature that cannot reach the plate in this time eats where it stands.</summary>
    public const float WalkTimeoutSeconds = 12f;

    public FoodFeeder? feeder;
    public CreatureHunger? hunger;

    /// <summary>The creature that eats: the garden's wandering model.</summary>
    public Func<CreatureAi?>? creature;

    /// <summary>Where the creature goes back to wandering afterwards.</summary>
    public Transform? wanderSpot;

    public GameEvent OnMealFinished = new();

    private enum State { Idle, Walking, Eating }

    private State _state;
    private int _mealValue;
    private float _walking;
    private Consumer? _consumer;
    private CreatureAi? _eater;

    public bool IsBusy => _state != State.Idle;

    public bool CanServe => !IsBusy && IsAlive(feeder) && IsAlive(hunger);

    /// <summary>Puts <paramref name="food"/> down and calls the creature over; false (nothing happens) when it is not food or a meal is on.</summary>
    public bool Serve(InventoryItem food)
    {
        if (!CanServe || !FoodFeeder.IsFood(food)) return false;
        feeder!.Feed(food);
        if (!SceneObject.IsAlive(feeder.food)) return false;
        _mealValue = food.GetAttribute(ItemAttributeKind.Hunger)?.value ?? CreatureEating.DefaultFoodValue;
        _eater = creature?.Invoke();
        _walking = 0;
        _state = State.Walking;
        if (_eater is not null)
        {
            _eater.SceneObject.SetActive(true);
            _eater.Enabled = true;
            _eater.SetTarget(feeder.food!.Transform);
        }
        return true;
    }

    protected override void OnFrame()
    {
        if (_state != State.Walking) return;
        _walking += Runtime.Time.DeltaTime;
        if (!SceneObject.IsAlive(feeder?.food))
        {
            End();
            return;
        }
        var plate = feeder!.food!.Transform.Position;
        bool near = _eater is null || !IsAlive(_eater) || Flat(_eater.Transform.Position - plate) <= EatingDistance;
        if (near || _walking >= WalkTimeoutSeconds) StartEating(plate);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private void StartEating(Vector3 plate)
    {
        _state = State.Eating;
        if (_eater is not null && IsAlive(_eater))
        {
            _eater.Enabled = false;
            var to = plate - _eater.Transform.Position;
            if (Flat(to) > 1e-3f) _eater.Transform.Rotation = Rotations.LookRotation(new Vector3(to.X, 0, to.Z), Vector3.UnitY);
        }
        _consumer = feeder!.food!.GetComponent<Consumer>();
        if (_consumer is null)
        {
            // food without bites is eaten in one go
            hunger!.Change(_mealValue);
            Finish();
            return;
        }
        _consumer.OnBite.AddListener(OnBite);
        feeder.StartToConsume();
    }

    private void OnBite(int index)
    {
        if (_state != State.Eating || _consumer is null) return;
        hunger?.Change((float)_mealValue / Math.Max(1, _consumer.PortionCount));
        if (index >= _consumer.PortionCount) Finish();
    }

    private void Finish()
    {
        hunger?.Save();
        PlayEvents.Report(Runtime, PlayAction.DragonFed);
        End();
        OnMealFinished.Invoke();
    }

    private void End()
    {
        _consumer?.OnBite.RemoveListener(OnBite);
        _consumer = null;
        feeder?.DestroyFood();
        if (_eater is not null && IsAlive(_eater))
        {
            _eater.Enabled = true;
            _eater.SetTarget(wanderSpot);
        }
        _eater = null;
        _state = State.Idle;
    }
}
