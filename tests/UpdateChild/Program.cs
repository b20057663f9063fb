using Tidepool.UpdateChild;

// Runs one resource update in a headless player and reports it on standard output, one line per event:
// "file <name>" for every file that is in the cache with its right MD5, then "done" (exit 0) or "error <text>" (exit 1).
if (!ChildOptions.TryParse(args, out var options, out var problem))
{
    Console.WriteLine("error " + problem);
    Console.WriteLine(ChildOptions.Usage);
    return 64;
}
return new UpdateRun(options).Run();
