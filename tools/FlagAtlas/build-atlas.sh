#!/bin/sh
# Builds the leaderboard's flag atlas, assets/flags/flags.png: 15 x 15 cells of 16 x 11 pixels, one
# flag a cell, in the order of FlagManager's code table (row by row from the top left). Cells marked
# "-" have no code; a code whose picture the package lacks stays empty (transparent) too.
#
# The pictures are the public-domain famfamfam flags of Debian's famfamfam-flag-png package:
#   apt-get install famfamfam-flag-png imagemagick
# or, without installing it:
#   apt-get download famfamfam-flag-png && dpkg-deb -x famfamfam-flag-png_*.deb pkg
#   tools/FlagAtlas/build-atlas.sh pkg/usr/share/flags/countries/16x11
#
# Usage: build-atlas.sh [FLAG_FOLDER] [OUTPUT_PNG]
set -eu

here=$(dirname "$0")
flags=${1:-/usr/share/flags/countries/16x11}
out=${2:-$here/../../assets/flags/flags.png}

cells="
ad ae af ag ai al am an ao ar as at au aw az
ba bb bd be bf bg bh bi bj bm bn bo br bs bt
bw by bz ca cd cf cg ch ci ck cl cm cn co cr
cu cv cy cz de dj dk dm do dz ec ee eg eh er
es et fi fj fm fo fr ga gb gd ge -  gg gh gi
gl gm gn gp gq gr gt gu gw gy hk hn hr ht hu
id ie il -  im in iq ir is it -  je jm jo jp
ke kg kh ki km kn kp kr kw ky kz la lb lc li
lk lr ls lt lu lv ly ma mc md me mg mh mk ml
mm mn mo mq mr ms mt mu mv mw mx my mz na nc
ne ng ni nl no np nr nz om pa pe pf pg ph pk
pl pr ps pt pw py qa re ro rs ru rw sa sb sc
sd se sg si sk sl sm sn so sr st sv sy sz tc
td tg th tj tl tm tn to tr tt tv tw tz ua ug
us uy uz va vc ve vg vi vn vu ws ye za zm zw
"

if [ ! -d "$flags" ]; then
    echo "build-atlas.sh: no flag pictures in '$flags' (install famfamfam-flag-png, see the top of this file)" >&2
    exit 2
fi
command -v montage >/dev/null || { echo "build-atlas.sh: ImageMagick's montage is needed" >&2; exit 2; }

set --
count=0
for code in $cells; do
    count=$((count + 1))
    if [ "$code" != "-" ] && [ -f "$flags/$code.png" ]; then
        # A few pictures are not 16 x 11 (ch, np, me): centred on a clear cell, cut to the cell.
        set -- "$@" "$flags/$code.png"
    else
        [ "$code" = "-" ] || echo "build-atlas.sh: no picture for '$code'; its cell stays empty" >&2
        set -- "$@" "null:"
    fi
done
if [ "$count" -ne 225 ]; then
    echo "build-atlas.sh: the table has $count cells instead of 225" >&2
    exit 1
fi

mkdir -p "$(dirname "$out")"
montage "$@" -background none -gravity center -extent 16x11 \
    -tile 15x15 -geometry 16x11+0+0 \
    -strip -define png:exclude-chunks=date,time -define png:color-type=6 -define png:bit-depth=8 \
    "PNG32:$out"
echo "wrote $out"
