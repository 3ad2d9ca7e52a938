using Hoistcraft.Engine.Storage;

// Writes an increasing counter through the stored settings as fast as it can and prints each
// value once its save has returned. The crash test kills this process at random moments.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsWriter DATA_FOLDER");
    return 2;
}

StoredSettings.Open(args[0]);
int value = StoredSettings.GetInt("counter");
// Bulk, so a good share of each write is spent in the file.
string padding = new('x', 32 * 1024);
while (true)
{
    value++;
    StoredSettings.SetInt("counter", value);
    StoredSettings.SetString("padding", padding + value);
    StoredSettings.Save();
    Console.WriteLine(value);
}
