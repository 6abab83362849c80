using KartRace.Engine.Storage;
using KartRace.Game.Progress;

// Writes a finished race's result and saves it, over and over, until killed: the durability test kills it in
// the middle of a save. Before the first finish it saves what an earlier session would have left (coins, an
// owned skin), which no kill may lose. Generation g pays 150 coins, collects g coins and drives 1000 - g s.
Prefs.UseFolder(args[0]);
PlayerKeys.Current_Money.Set(500);
PlayerKeys.Player_Bought(3).Set(1);
PlayerKeys.Save();
Console.WriteLine("ready");
Console.Out.Flush();
for (int generation = 1; ; generation++)
{
    CareerRecords.PayWin(150, generation);
    CareerRecords.RecordWorldWin(1, 1 + generation % 5, 1);
    CareerRecords.RecordSceneBest("Level1", 1, 1000f - generation);
    PlayerKeys.Save();
}
