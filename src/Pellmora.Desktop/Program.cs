Console.WriteLine("Pellmora");
