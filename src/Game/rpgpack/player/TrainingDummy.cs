using System.Globalization;
using System.Numerics;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Player;

/// <summary>
/// A straw target to try strikes on: every hit shows its damage rising over the dummy and makes it
/// wobble. It never breaks, so the hero can see how hard the sword hits at each level.
/// </summary>
public sealed class TrainingDummy : Behaviour, IDamageReceiver
{
    private float _shown = -1;
    private float _wobble;

    public Text? Number { get; set; }
    public FollowLabel? Label { get; set; }

    /// <summary>What wobbles when hit.</summary>
    public Transform? Body { get; set; }

    /// <summary>The damage of the last hit, 0 before any.</summary>
    public int LastDamage { get; private set; }

    public int Hits { get; private set; }

    public static TrainingDummy Create(SceneObject dummy, Transform canvas, Transform body)
    {
        var text = Widgets.Label(canvas, dummy.Name + "Damage", "", new Vector2(160, 44), 34);
        text.Color = Color.FromHex("FFE066");
        text.Outline = true;
        var follow = text.SceneObject.AddComponent<FollowLabel>();
        follow.Target = dummy.Transform;
        follow.WorldOffset = new Vector3(0, 2.2f, 0);
        text.SceneObject.SetActive(false);
        var target = dummy.AddComponent<TrainingDummy>();
        target.Number = text;
        target.Label = follow;
        target.Body = body;
        return target;
    }

    public void TakeDamage(Damage damage)
    {
        ArgumentNullException.ThrowIfNull(damage);
        LastDamage = damage.DamageValue;
        Hits++;
        _shown = 0;
        _wobble = 1;
        if (Number is null) return;
        Number.Content = "-" + damage.DamageValue.ToString(CultureInfo.InvariantCulture);
        Number.Alpha = 1;
        Number.SceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        float dt = Runtime.Time.DeltaTime;
        if (_shown >= 0 && Number is not null && Label is not null)
        {
            _shown += dt;
            Label.WorldOffset = new Vector3(0, 2.2f + _shown * 0.8f, 0);
            Number.Alpha = Math.Clamp(1.4f - _shown, 0, 1);
            if (_shown > 1.4f)
            {
                _shown = -1;
                Number.SceneObject.SetActive(false);
            }
        }
        if (_wobble > 0 && Body is not null)
        {
            _wobble = MathF.Max(0, _wobble - dt * 1.5f);
            float angle = MathF.Sin(_wobble * 18f) * 12f * _wobble;
            Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathF.PI / 180f);
        }
    }
}
