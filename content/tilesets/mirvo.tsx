<?xml version="1.0" encoding="UTF-8"?>
<tileset version="1.8" tiledversion="1.8.2" name="mirvo" tilewidth="64" tileheight="64" tilecount="12" columns="4">
 <image source="mirvo.png" width="256" height="192"/>
 <tile id="0" type="Ground"/>
 <tile id="1" type="Lava"/>
 <tile id="2" type="Lava 0"/>
 <tile id="3" type="Wall"/>
 <tile id="4" type="schwarze_wand_tile"/>
 <tile id="5" type="schwarze_wand_tile_mit_rand">
  <properties>
   <property name="placeholderVariant" value="wall"/>
  </properties>
 </tile>
 <tile id="6" type="Target"/>
 <tile id="7" type="Floor 1">
  <properties>
   <property name="placeholderVariant" value="floor"/>
  </properties>
 </tile>
 <tile id="8" type="Floor 2">
  <properties>
   <property name="placeholderVariant" value="floor"/>
  </properties>
 </tile>
 <tile id="9" type="Floor 3">
  <properties>
   <property name="placeholderVariant" value="floor"/>
  </properties>
 </tile>
 <tile id="10" type="Lava 1">
  <properties>
   <property name="placeholderVariant" value="lava"/>
  </properties>
 </tile>
 <tile id="11" type="Lava 2">
  <properties>
   <property name="placeholderVariant" value="lava"/>
  </properties>
 </tile>
</tileset>
