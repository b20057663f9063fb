#!/bin/sh
# Rebuilds the fonts shipped in the application package, with their licences,
# from the Debian packages fonts-wqy-microhei and fonts-thai-tlwg.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../game/package/assets/Fonts"
mkdir -p "$out"

python3 "$here/extract_ttc_face.py" /usr/share/fonts/truetype/wqy/wqy-microhei.ttc "$out/WenQuanYiMicroHei.ttf" 0
{
    cat /usr/share/doc/fonts-wqy-microhei/copyright
    printf '\n\n'
    cat /usr/share/common-licenses/Apache-2.0
} > "$out/WenQuanYiMicroHei.LICENSE.txt"

cp /usr/share/fonts/truetype/tlwg/Loma.ttf "$out/Loma.ttf"
{
    # The header, the paragraph for Loma and the licence text it names.
    awk 'BEGIN { RS = ""; ORS = "\n\n" }
         NR == 1 || /^Files: nectec\/Loma/ || /^License: GPL-2\+ with Font exception\n/' \
        /usr/share/doc/fonts-thai-tlwg/copyright
    cat /usr/share/common-licenses/GPL-2
} > "$out/Loma.LICENSE.txt"
