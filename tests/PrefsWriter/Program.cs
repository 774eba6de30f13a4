using OrbLegion.Platform;

// Writes the preference file as fast as it can until it is killed, so a test can kill it mid-write.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: OrbLegion.PrefsWriter <prefs file>");
    return 2;
}
var store = new FilePreferenceStore(args[0], new DebugLog());
for (var i = 1; ; i++)
{
    store.SetInt("counter", i);
    // Many keys make each write long enough for a kill to land inside it.
    store.SetInt($"key{i % 200}", i);
    if (i == 50)
    {
        Console.WriteLine("writing");
    }
}
