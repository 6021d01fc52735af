using Tovlabrin.Desktop;
using Tovlabrin.Game;

// the quest list check runs on its own, without a window or a game
if (args.Length > 0 && args[0] == Tovlabrin.Game.RpgPack.Quests.QuestListCheck.Option)
    return Tovlabrin.Game.RpgPack.Quests.QuestListCheck.Run(args[1..], Tovlabrin.Game.RpgPack.RpgItemsContent.LoadShipped, Console.Out, Console.Error);

StartupProfile.Start();
return DesktopProgram.Run(args, GameSetup.Install);
