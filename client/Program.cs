using Morvale.Client.Scene;

if (args.Length == 2 && args[0] == "--art-sheet")
{
    ArtSheet.Write(new ArtBook(), args[1]);
    return 0;
}
return 0;
