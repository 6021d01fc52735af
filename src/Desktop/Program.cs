using Tovlabrin.Platform.Engine;

using var runtime = new Runtime();
runtime.StepFrames(1);
