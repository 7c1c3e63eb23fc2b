// NOTE TO THE FIELD HELPER: the lead deleted this file by accident at 16:10 (a cleanup command ran in the
// wrong folder). Its previous content is lost; please write the field window test again here.
