Console.WriteLine("Morvale client: not built yet.");
return 1;
