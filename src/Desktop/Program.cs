using Tovlabrin.Desktop;
using Tovlabrin.Game;

return DesktopProgram.Run(args, GameSetup.Install);
