namespace Client;

public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Log.Info("client starting");
        return 0;
    }
}
