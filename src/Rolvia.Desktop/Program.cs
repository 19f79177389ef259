System.Console.WriteLine("Rolvia");
