using Tovlabrin.Desktop;

return DesktopProgram.Run(args);
