using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Rendering;
using static Tovlabrin.Game.Environments.EnvironmentManager;

namespace Tovlabrin.Game.Environments;

/// <summary>
/// Colours the terrain for the season: green meadows in spring, orange-brown in fall, snow in
/// winter. Each vertex keeps a fixed place between the valley and the hilltop colour, so the
/// ground keeps its pattern from season to season. The time-of-day tint comes on top, through
/// the terrain material.
/// </summary>
public sealed class SeasonalGround : Behaviour
{
    private readonly List<(Mesh Mesh, float[] Blend)> _meshes = new();
    private EnvironmentEpoch? _shown;

    public EnvironmentLooks? looks;

    /// <summary>The season the ground shows now, or null before the first one.</summary>
    public EnvironmentEpoch? ShownSeason => _shown;

    /// <summary>Adds a ground mesh; <paramref name="blend"/> holds, per vertex, 0 for the valley colour up to 1 for the hilltop's.</summary>
    public void Add(Mesh mesh, float[] blend)
    {
        if (blend.Length != mesh.VertexCount)
            throw new ArgumentException($"Ground mesh '{mesh.Name}' has {mesh.VertexCount} vertices but {blend.Length} blend weights.", nameof(blend));
        _meshes.Add((mesh, blend));
    }

    protected override void OnCreate() => EnvironmentEvents.Singleton.RegisterTimeChangedAction(OnTimeChanged);

    private void OnTimeChanged()
    {
        if (IsDestroyed || looks is null) return;
        Show(EnvironmentStates.EnvironmentEpoch);
    }

    public void Show(EnvironmentEpoch epoch)
    {
        if (_shown == epoch || looks is null) return;
        _shown = epoch;
        var season = looks.Of(epoch);
        foreach (var (mesh, blend) in _meshes)
        {
            var colours = new Color[blend.Length];
            for (int i = 0; i < blend.Length; i++) colours[i] = Color.Lerp(season.GroundLow, season.GroundHigh, blend[i]);
            mesh.SetColors(colours);
        }
    }
}
