using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.Shell.Ui;

/// <summary>Opens the web pages the home links to (our other games, the community); the addresses live on the buttons.</summary>
public sealed class Promoter : Behaviour
{
    public void OpenURL(string url) => Runtime.Application.OpenUrl(url);
}
