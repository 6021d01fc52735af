using Tovlabrin.Desktop;
using Tovlabrin.Game;

StartupProfile.Start();
return DesktopProgram.Run(args, GameSetup.Install);
