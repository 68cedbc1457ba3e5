Console.WriteLine("Zentara");
