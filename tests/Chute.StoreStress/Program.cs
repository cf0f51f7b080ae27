using Chute.Engine.Core;
using Chute.Engine.Persistence;

// Writes to a file-backed preference store frame after frame until it is killed. After every frame it prints the
// number of the last frame whose writes reached the disk, so the killing test knows what must survive.
//   Chute.StoreStress <store-file>
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Chute.StoreStress <store-file>");
    return 2;
}

using var world = new World(new WorldOptions { Preferences = new FilePreferenceStore(args[0]) });
var prefs = world.Prefs;
for (int frame = 1; ; frame++)
{
    prefs.SetInt("frame", frame);
    prefs.SetString("payload", new string((char)('a' + frame % 26), 2000 + frame % 500));
    prefs.SetFloat("half", frame * 0.5f);
    world.Step(1f / 60f);
    // The frame's snapshot is on its way to the disk; the line goes out once it has landed.
    prefs.WaitForWrites();
    Console.Out.WriteLine(frame);
    Console.Out.Flush();
}
