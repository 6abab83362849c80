using KartRace.Engine.Storage;

// Saves in a tight loop until killed: the crash-safety test kills it mid-save and checks the files.
// Every generation writes the same counter under many keys, so a torn or mixed file is easy to spot, and each
// completed save is announced ("saved N") so the test knows which generation must have reached the disk.
Prefs.UseFolder(args[0]);
int keys = args.Length > 1 ? int.Parse(args[1]) : 200;
Console.WriteLine("ready");
Console.Out.Flush();
for (int generation = 1; ; generation++)
{
    for (int k = 0; k < keys; k++) Prefs.SetInt("key" + k, generation);
    Prefs.SetString("padding", new string('x', 2000 + generation % 500));
    if (!Prefs.Save()) continue;
    Console.WriteLine("saved " + generation);
    Console.Out.Flush();
}
