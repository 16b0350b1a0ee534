using Throng.Platform;

// The writer a kill test stops. Two ways to run it:
//   PrefsWriter <store path> <count>
//     writes "count" values, says "done" and then waits to be killed;
//   PrefsWriter <store path> stream <normal|full> <key prefix>
//     writes one value after another under the given synchronous setting and prints the number of
//     each write once it has returned, until it is killed.
// Either way a test can check that every write that returned outlives the process.
switch (args)
{
    case [var path, var countText] when int.TryParse(countText, out var count):
        var store = new SqlitePreferenceStore(path);
        for (var i = 0; i < count; i++)
        {
            store.SetInt($"int{i}", i * 7);
            store.SetString($"text{i}", $"value {i}");
        }
        Console.WriteLine("done");
        Console.Out.Flush();
        Console.In.ReadLine();
        return 0;
    case [var path, "stream", var setting, var prefix] when Enum.TryParse<SqliteSynchronous>(setting, ignoreCase: true, out var synchronous):
        var streamed = new SqlitePreferenceStore(path, synchronous);
        for (var i = 0; ; i++)
        {
            streamed.SetString(prefix + i, "value " + i);
            Console.WriteLine(i);
            Console.Out.Flush();
        }
    default:
        Console.Error.WriteLine("usage: PrefsWriter <store path> <count> | PrefsWriter <store path> stream <normal|full> <key prefix>");
        return 2;
}
