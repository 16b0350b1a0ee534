using Throng.Platform;

// Writes "count" values into the store at "path", says "done" and then waits to be killed, so a
// test can check that every write that returned outlives the process.
if (args.Length != 2 || !int.TryParse(args[1], out var count))
{
    Console.Error.WriteLine("usage: PrefsWriter <store path> <count>");
    return 2;
}

var store = new SqlitePreferenceStore(args[0]);
for (var i = 0; i < count; i++)
{
    store.SetInt($"int{i}", i * 7);
    store.SetString($"text{i}", $"value {i}");
}
Console.WriteLine("done");
Console.Out.Flush();
Console.In.ReadLine();
return 0;
