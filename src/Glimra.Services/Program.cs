Console.Error.WriteLine("The studio services are not built yet.");
return 1;
