namespace CardRunner.Game.Tests.Services;

/// <summary>Removing a test's data folder while the game in it may still be finishing a write on a worker thread.</summary>
static class ScratchFolder
{
    public static void Delete(DirectoryInfo dir)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                dir.Refresh();
                if (dir.Exists) dir.Delete(true);
                return;
            }
            // A file written a moment late (the save, consent or analytics worker) makes the folder not empty.
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(25);
            }
        }
    }
}
