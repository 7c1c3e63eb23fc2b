"""A Pillow drawing surface in unit coordinates (0..1 on both axes, y down), drawn at four times its size and scaled
down when done, so that edges are smooth. Line and rim widths are fractions of the picture's width."""
from PIL import Image, ImageDraw, ImageFilter

SS = 4


class Pen:
    def __init__(self, w, h=None):
        self.w, self.h = w, h or w
        self.img = Image.new("RGBA", (self.w * SS, self.h * SS), (0, 0, 0, 0))
        self.d = ImageDraw.Draw(self.img)

    def p(self, x, y):
        return (x * self.w * SS, y * self.h * SS)

    def box(self, x0, y0, x1, y1):
        a, b = self.p(x0, y0), self.p(x1, y1)
        return [min(a[0], b[0]), min(a[1], b[1]), max(a[0], b[0]), max(a[1], b[1])]

    def px(self, width):
        return max(1, int(width * self.w * SS))

    def ellipse(self, x0, y0, x1, y1, fill=None, outline=None, width=0.0):
        self.d.ellipse(self.box(x0, y0, x1, y1), fill=fill, outline=outline, width=self.px(width) if outline else 0)

    def rect(self, x0, y0, x1, y1, fill, r=0.0, outline=None, width=0.0):
        self.d.rounded_rectangle(self.box(x0, y0, x1, y1), radius=r * self.w * SS, fill=fill, outline=outline,
                                 width=self.px(width) if outline else 0)

    def poly(self, pts, fill, outline=None):
        self.d.polygon([self.p(x, y) for x, y in pts], fill=fill, outline=outline)

    def line(self, pts, fill, width):
        self.d.line([self.p(x, y) for x, y in pts], fill=fill, width=self.px(width), joint="curve")

    def arc(self, x0, y0, x1, y1, a0, a1, fill, width):
        self.d.arc(self.box(x0, y0, x1, y1), a0, a1, fill=fill, width=self.px(width))

    def glow(self, colour, r=0.46):
        """A soft halo of colour behind what comes next."""
        halo = Image.new("RGBA", self.img.size, (0, 0, 0, 0))
        ImageDraw.Draw(halo).ellipse(self.box(0.5 - r, 0.5 - r, 0.5 + r, 0.5 + r), fill=colour[:3] + (110,))
        self.img.alpha_composite(halo.filter(ImageFilter.GaussianBlur(self.w * SS * 0.08)))

    def done(self, w=None, h=None):
        return self.img.resize((w or self.w, h or self.h), Image.LANCZOS)
